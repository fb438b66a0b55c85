/// <summary>The missions window: the three active missions, each with its progress and its collect button.</summary>
public static class MissionsTemplate
{
    /// <summary>
    /// Lays the window out with blank texts; UpdateMissionsScreen fills them later, finding the
    /// fields through the MissionsScreen component on the returned root.
    /// </summary>
    public static SceneObject Build(Game game)
    {
        var root = Widgets.Window("Missions", 920f, 1420f, "MISSIONS", out var panel, out var close);
        var finished = Widgets.Label(panel, "finishedMissionsText", RectTransform.At(0.5f, 1f, 800f, 70f, y: -220f), "", 44f, UiPalette.inkSoft);
        // Keeps each slot's parts until the MissionsScreen is made after the loop. Its length, the
        // loop's bound and the filling's loop all have to agree on three.
        var rows = new (Button button, Text text, Text progress, Slider bar, ParticleEffect burst)[3];
        for (int k = 0; k < 3; k++)
        {
            // Counted down from the panel's top: -430, -730, -1030. Cards 260 high at steps of 300
            // leave 40 between them.
            float y = -430f - k * 300f;
            var card = Widgets.Panel("Mission" + k, RectTransform.At(0.5f, 1f, 800f, 260f, y: y), UiPalette.secondary.WithAlpha(28), radius: 40f, blocksPointer: false);
            // Long texts ("Survive 10 Seconds in single run") take two lines, smaller if need be, and
            // stay clear of the collect button.
            var text = Widgets.Label(card, "missionText" + k, RectTransform.At(0f, 1f, 510f, 112f, x: 295f, y: -66f), "", 44f, UiPalette.ink, TextAlign.Left);
            text.wrap = true;
            text.shrinkToFit = true;
            // The mark's left edge is the text's own (82 - 42 = 295 - 255 = 40), so the indent has
            // to exceed the mark's width of 84; 100 leaves 16 between them.
            ColourMarks.Beside(card, text, RectTransform.At(0f, 1f, 84f, 84f, x: 82f, y: -66f), indent: 100f);
            var progress = Widgets.Label(card, "missionProgressText" + k, RectTransform.At(0f, 1f, 510f, 56f, x: 295f, y: -152f), "", 36f, UiPalette.inkSoft, TextAlign.Left);
            progress.shrinkToFit = true;
            var bar = new Slider { fillColour = UiPalette.good, backColour = new Colour(0, 0, 0, 30) };
            card.Child(Widgets.Element("missionProgressSlider" + k, RectTransform.At(0f, 0f, 510f, 30f, x: 295f, y: 40f)).With(bar));
            var button = CollectButton(card, "finishMissionButton" + k);
            var burst = new ParticleEffect(new Burst(count: 20, speed: 2f, lifetime: 0.7f, size: 0.08f, UiPalette.gold, UiPalette.good));
            card.Child(Widgets.Element("missionFinishParticle" + k, RectTransform.At(1f, 0.5f, 10f, 10f, x: -130f)).With(burst));
            panel.Child(card);
            rows[k] = (button, text, progress, bar, burst);
            // The handler runs long after the loop, and a for loop's variable is shared by its
            // lambdas: with k itself, every button would ask for slot 3. The burst is declared
            // inside the body, so each pass has its own.
            int slot = k;
            button.AddListener(() => game.MissionControl.CompleteMission(slot, burst));
            // Added after the collect, since the refill is to show the slot as the collect left
            // it. The root gets its MissionsScreen only below, which is soon enough because the
            // lookup happens at the press.
            button.AddListener(() => game.GameControl.UpdateMissionsScreen(root));
        }
        close.AddListener(() => game.GameControl.CloseWindow(root));
        // The coins a collected mission pays count up here, in plain sight.
        var purse = Widgets.Panel("Coins", RectTransform.At(0.5f, 0f, 320f, 100f, y: 110f), UiPalette.gold.WithAlpha(60), radius: 50f, blocksPointer: false);
        purse.Child(Widgets.Element("CoinIcon", RectTransform.At(0f, 0.5f, 70f, 70f, x: 60f)).With(new Icon(IconShape.Coin, UiPalette.gold)));
        var coins = Widgets.Label(purse, "moneyText", RectTransform.At(0.5f, 0.5f, 200f, 90f, x: 35f), "0", 50f, UiPalette.ink);
        panel.Child(purse);
        root.With(new CoinsView { label = coins });
        // The numbers must match the slots: the filling writes mission k into Row(k), while the
        // button made in pass k collects slot k. Crossed rows would show one mission and collect
        // another.
        return root.With(new MissionsScreen
        {
            closeButton = close, finishedMissionsText = finished,
            finishMissionButton0 = rows[0].button, missionText0 = rows[0].text, missionProgressText0 = rows[0].progress, missionProgressSlider0 = rows[0].bar, missionFinishParticle0 = rows[0].burst,
            finishMissionButton1 = rows[1].button, missionText1 = rows[1].text, missionProgressText1 = rows[1].progress, missionProgressSlider1 = rows[1].bar, missionFinishParticle1 = rows[1].burst,
            finishMissionButton2 = rows[2].button, missionText2 = rows[2].text, missionProgressText2 = rows[2].progress, missionProgressSlider2 = rows[2].bar, missionFinishParticle2 = rows[2].burst,
        });
    }

    // A mission's collect button: what it pays on it, green once there is something to collect.
    static Button CollectButton(SceneObject card, string name)
    {
        var button = new Button();
        button.AddListener(engine => Game.Of(engine).AudioControl.PlayButtonSound(Widgets.Sounds.menu));
        // The button sits on the panel itself, where the filling looks for the Image to recolour;
        // the green given here lasts until then.
        var root = Widgets.Panel(name, RectTransform.At(1f, 0.5f, 230f, 150f, x: -130f), UiPalette.good, radius: 40f, shadow: 10f).With(button);
        // The filling finds this label and the next by the names "Collect" and "Pay". After a
        // rename it would pass over them silently, leaving their colours and the pay unset.
        Widgets.Label(root, "Collect", RectTransform.At(0.5f, 0.5f, 196f, 50f, y: 30f), "COLLECT", 30f, UiPalette.white);
        Widgets.Label(root, "Pay", RectTransform.At(0.5f, 0.5f, 196f, 70f, y: -22f), "", 48f, UiPalette.white);
        card.Child(root);
        return button;
    }
}
