/// <summary>
/// The physics under the rules, alone: a ball dropped onto a road's surface rolls down it the
/// same way in every world made afresh, and the same way as when this test was written. Jitter2
/// promises its deterministic mode only for the same Jitter2 version: if the figure below changes,
/// the rules give other runs, and the simulation version run files carry must change with it.
/// </summary>
public class PhysicsHashTests
{
    const ulong rolledAsWritten = 0x2042799D5B3D619BUL;

    static ulong RollABall()
    {
        using var game = HeadlessGame.Start(seed: 4, frames: 2);
        var road = game.AreaControl.createdRoad;
        var ball = game.Scene.Add(new SceneObject("Ball")
            .With(new Rigidbody { mass = 1f })
            .With(new SphereCollider(radius: 0.4f)));
        ball.transform.position = road[200] + new Vector3(0.5f, 2f, 0f);
        game.Physics.BeginAfresh();
        ulong h = 14695981039346656037UL;
        for (int tick = 0; tick < 600; tick++)
        {
            game.Frames(1);
            var p = ball.transform.position;
            foreach (float f in new[] { p.X, p.Y, p.Z })
            {
                h ^= BitConverter.SingleToUInt32Bits(f);
                h *= 1099511628211UL;
            }
        }
        Assert.True(ball.transform.position.Y < road[200].Y, "the ball rolled down the road");
        return h;
    }

    [Fact]
    public void A_ball_on_the_road_rolls_the_same_in_every_world_made_afresh_and_as_when_this_was_written()
    {
        ulong first = RollABall();
        Assert.Equal(first, RollABall());
        Assert.True(first == rolledAsWritten, $"the ball rolled otherwise than when this test was written ({first:X16}): if Jitter2 or the physics changed, change RunFile.simulationVersion and this figure together");
    }
}
