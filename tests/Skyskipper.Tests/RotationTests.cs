/// <summary>
/// Pins down the conventions of the rotation helpers and of parented transforms, which other code
/// relies on for headings. Angles are in degrees, +Z is forward, and a yaw of 90 turns it to +X.
/// Vectors are compared through a distance tolerance, since rotation leaves small rounding errors.
/// </summary>
public class RotationTests
{
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Headings_follow_the_game_frame()
    {
        Near(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0, 0, 0)));
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0, 90, 0)));
        Assert.Equal(90f, Rotation.Yaw(Vector3.UnitX), 3);
        Near(Vector3.UnitX, Rotation.RightOf(Vector3.UnitZ));
        Near(-Vector3.UnitZ, Rotation.RightOf(Vector3.UnitX));
        // A positive pitch looks down, as the camera behind the player does.
        Assert.True(Vector3.Transform(Vector3.UnitZ, Rotation.Euler(35.781f, 0, 0)).Y < 0f);
    }

    [Theory]
    [InlineData(35.781f, 0f, 0f)]
    [InlineData(10f, 200f, 30f)]
    [InlineData(0f, 359f, 0f)]
    [InlineData(300f, 45f, 350f)]
    public void Euler_angles_come_back_from_a_rotation(float pitch, float yaw, float roll)
    {
        var q = Rotation.Euler(pitch, yaw, roll);
        var back = Rotation.EulerAngles(q);
        // Different angles can describe one rotation, such as a pitch of 300 and one of -60, so
        // the rotations are compared and not the numbers.
        Assert.True(Rotation.Angle(q, Rotation.Euler(back)) < 0.01f, $"{back}");
    }

    [Fact]
    public void A_look_rotation_faces_its_direction_and_keeps_up_near_world_up()
    {
        var d = new Vector3(3f, -1f, 4f);
        var q = Rotation.LookRotation(d);
        Near(Vector3.Normalize(d), Vector3.Transform(Vector3.UnitZ, q));
        // The right-hand side of (3, -1, 4) is level, (0.8, 0, -0.6), so this also shows that the
        // look rotation adds no roll.
        Near(Rotation.RightOf(d), Vector3.Transform(Vector3.UnitX, q));
        // Yaw is signed while the angles read back can exceed 180, so 350 is folded to -10 before
        // comparing.
        Assert.Equal(Rotation.Yaw(d), Rotation.EulerAngles(q).Y - 360f * (Rotation.EulerAngles(q).Y > 180f ? 1 : 0), 2);
    }

    [Fact]
    public void The_angle_between_rotations_differing_in_yaw_is_the_yaw_difference()
    {
        Assert.Equal(40f, Rotation.Angle(Rotation.Euler(0, 10, 0), Rotation.Euler(0, 50, 0)), 2);
        Assert.Equal(170f, Rotation.Angle(Rotation.Euler(0, -85, 0), Rotation.Euler(0, 85, 0)), 2);
        // Equal rotations must give exactly zero; rounding that pushed an arccosine's input above
        // 1 would give NaN.
        Assert.Equal(0f, Rotation.Angle(Rotation.Euler(0, 10, 0), Rotation.Euler(0, 10, 0)));
    }

    [Fact]
    public void Children_follow_their_parents_and_can_keep_either_world_or_local_place()
    {
        var parent = new SceneObject("parent");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.rotation = Rotation.Euler(0, 90, 0);
        var child = new SceneObject("child");
        child.transform.position = new Vector3(0, 0, 5);

        child.transform.SetParent(parent.transform, worldPositionStays: true);
        Near(new Vector3(0, 0, 5), child.transform.position);

        // Detaching first puts the child back at (0, 0, 5) without a parent, so the next call
        // starts from the same place.
        child.transform.SetParent(null);
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        // Kept as a local place, 5 along Z is turned to 5 along X by the parent's yaw and added to
        // its 10, giving 15.
        Near(new Vector3(15, 0, 0), child.transform.position, 1e-3f);
        // The child already hangs under the parent, so the reverse link would close a loop.
        Assert.Throws<InvalidOperationException>(() => parent.transform.SetParent(child.transform));
    }
}
