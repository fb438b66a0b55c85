/// <summary>The replay's runner (its screen is screens/Replay).</summary>
public static class ReplayTemplates
{
    /// <summary>
    /// The recorded runner: the player's figure in the player's costume, holding as many balloons
    /// as it held then, with no body and no sound; only a shadow under it, as the player's has.
    /// </summary>
    public static SceneObject RecordedRunner()
    {
        var model = CharacterTemplate.RunnerModel(CharacterTemplate.suit, CharacterTemplate.skin, CharacterTemplate.trousers, out var hand);
        // The bunch as the player's is built: sized by the balloons held, hanging from the hand.
        var bunch = CharacterTemplate.BalloonBunch(Palette.balloonRed);
        var balloons = new SceneObject("Balloons").Scaled(new Vector3(0.016f, 0.016f, 0.016f)).Child(bunch);
        var balloonParent = new SceneObject("BalloonParent").At(new Vector3(0.17f, 0.29f, 0f)).Child(balloons);
        var look = new CostumeLook { head = model.Find("Head")!.transform, balloonShades = CharacterTemplate.BunchShades };
        model.Find("Torso")!.GetComponentsInChildren(look.suit);
        model.Find("LeftArm")!.GetComponentsInChildren(look.suit);
        model.Find("RightArm")!.GetComponentsInChildren(look.suit);
        bunch.GetComponentsInChildren(look.balloons);
        look.balloons.RemoveAll(r => r.material.name != "Balloon");
        return new SceneObject("ReplayRunner")
            .With(new ShadowCaster { radius = 0.2f, reach = 60f })
            .Child(model)
            .Child(balloonParent)
            .With(look)
            .With(new ReplayView { model = model.transform, hand = hand, balloonParent = balloonParent.transform, bunch = bunch.transform });
    }
}
