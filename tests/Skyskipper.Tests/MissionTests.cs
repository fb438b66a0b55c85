/// <summary>The mission catalogue and rules, the missions window, and a long autoplayed session.</summary>
public class MissionTests
{
    /// <summary>
    /// These three properties look up HeadlessGame.current on each use rather than keeping an
    /// object, so they need a started game. In a test that starts a second game, the same name then
    /// reads the second one's state.
    /// </summary>
    static MissionControl Missions => HeadlessGame.current.MissionControl;
    static SaveFile Values => HeadlessGame.current.SaveGame.gameValues;
    static GameControl Flow => HeadlessGame.current.GameControl;

    [Theory]
    [InlineData(-1, "No mission available.", 0f)]
    [InlineData(0, "Play 2 Games", 2f)]
    [InlineData(99, "Destroy 2500 Ghosts", 2500f)]
    [InlineData(100, "No mission available.", 0f)]
    [InlineData(int.MinValue, "No mission available.", 0f)]
    public void The_catalogue_answers_for_its_hundred_ids_and_nothing_else(int id, string text, float target)
    {
        // The scene callback does nothing, so the catalogue is asked without a menu or road set up
        // by this test. Ids on both sides of 0 to 99 must give the fallback text and a target of 0
        // instead of throwing.
        using var game = HeadlessGame.Start(scene: engine => { });
        Assert.Equal(text, Missions.GetMissionText(id));
        Assert.Equal(target, Missions.GetMissionMaxProgress(id));
    }

    [Fact]
    public void Every_missions_kind_is_what_its_text_says_it_counts()
    {
        using var game = HeadlessGame.Start();
        for (int id = 0; id < 100; id++)
        {
            var text = Missions.GetMissionText(id);
            var words = text.Split(' ');
            // The expected kind is worked out from the words alone. "Destroy 10 Blue Ghosts" has
            // "Blue" as its third word, while "Destroy 40 Ghosts" has "Ghosts" there and falls to
            // the kind that counts all colours. A text opening with any other verb expects None,
            // so a new wording needs a case here.
            var expected = words[0] switch
            {
                "Play" => MissionControl.MissionType.MissionType0,
                "Survive" => MissionControl.MissionType.MissionType1,
                "Destroy" => words[2] switch
                {
                    "Blue" => MissionControl.MissionType.BlueGhosts,
                    "Pink" => MissionControl.MissionType.PinkGhosts,
                    "Yellow" => MissionControl.MissionType.YellowGhosts,
                    "Green" => MissionControl.MissionType.GreenGhosts,
                    _ => MissionControl.MissionType.Ghosts,
                },
                _ => MissionControl.MissionType.None,
            };
            Assert.True(expected == MissionControl.KindOf(id), $"{id} \"{text}\" is {MissionControl.KindOf(id)}");
            // GetMissionType takes a slot, not an id, so the mission is put in slot 0 and looked
            // up through it. The -1 entries are empty slots.
            Values.currentMissions = new[] { id, -1, -1 };
            Assert.Equal(expected, Missions.GetMissionType(0));
        }
        Assert.Equal(MissionControl.MissionType.None, MissionControl.KindOf(100));
    }

    // A row typed into the wrong place, or a number changed in its text and not in its target,
    // would show one mission and count another.
    [Fact]
    public void Every_row_sits_at_its_id_asks_for_the_number_its_text_says_and_counts_something_a_run_tracks()
    {
        // Progress is stored in the save by mission id, so the catalogue and the save's list have
        // to be the same length. Adding a row means growing both.
        Assert.Equal(SaveFile.missionCount, MissionControl.catalogueSize);
        Assert.Equal(MissionRow.none, MissionControl.Row(MissionControl.catalogueSize)); // as long as the save record's list, no longer
        // Each counter is above zero, so a row's gain can only be zero when its kind is tied to
        // none of them.
        var everything = new InGameMissionTracker { secondsSurvived = 1f, blueKilled = 1, pinkKilled = 1, yellowKilled = 1, greenKilled = 1 };
        for (int id = 0; id < MissionControl.catalogueSize; id++)
        {
            var row = MissionControl.Row(id);
            Assert.Equal(id, row.id);
            // The second word of each text is its number, as in "Survive 25 Seconds". It is parsed
            // with the invariant culture so the machine's locale cannot change the result.
            Assert.True(float.Parse(row.text.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture) == row.target, $"{row}");
            Assert.True(MissionControl.GainOf(row.kind, everything) > 0f, $"nothing a run does counts towards {row}");
        }
    }

    // One run of 12.5 seconds in which 2 blue, 1 pink and 4 green ghosts were destroyed.
    [Theory]
    [InlineData(0, 1f)]     // "Play 2 Games"
    [InlineData(2, 12.5f)]  // "Survive 25 Seconds"
    [InlineData(4, 12.5f)]  // "Survive 10 Seconds in single run": adds up over runs like the others
    [InlineData(1, 7f)]     // "Destroy 40 Ghosts"
    [InlineData(8, 7f)]     // "Destroy 20 Ghosts in single run"
    [InlineData(3, 2f)]     // "Destroy 10 Blue Ghosts"
    [InlineData(9, 1f)]     // "Destroy 10 Pink Ghosts"
    [InlineData(7, 0f)]     // "Destroy 10 Yellow Ghosts"
    [InlineData(5, 4f)]     // "Destroy 10 Green Ghosts"
    public void A_run_adds_to_each_mission_what_its_text_counts(int id, float growth)
    {
        using var game = HeadlessGame.Start();
        Values.currentMissions = new[] { id, -1, -1 };
        // Starting at 0.5 shows that a run's gain is added to what was there and does not replace
        // it: "Survive 25 Seconds" goes from 0.5 to 13. The sums are whole halves, which a float
        // holds exactly, so no tolerance is needed.
        Values.missionProgress[id].progress = 0.5f;
        // yellowKilled is left at zero, which is why the yellow mission expects no growth. The
        // missions for ghosts of any colour gain 2 + 1 + 0 + 4 = 7.
        Missions.IncreaseProgressOfMissions(new InGameMissionTracker { secondsSurvived = 12.5f, blueKilled = 2, pinkKilled = 1, greenKilled = 4 });
        Assert.Equal(0.5f + growth, Values.missionProgress[id].progress);
    }

    [Fact]
    public void Completion_waits_for_the_check_after_a_run_reaches_the_target()
    {
        using var game = HeadlessGame.Start();
        var run = new InGameMissionTracker { secondsSurvived = 12.5f };
        Missions.IncreaseProgressOfMissions(run);
        // A new game holds missions 0, 1 and 2. The run counts as one game, no ghosts and 12.5
        // seconds, in that order.
        Assert.Equal(new[] { 1f, 0f, 12.5f }, Values.currentMissions.Select(id => Values.missionProgress[id].progress));

        Missions.IncreaseProgressOfMissions(run); // mission 0 now stands at exactly its target of 2
        Assert.False(Values.missionProgress[0].isCompleted);
        // Adding progress and marking completion are separate steps: IncreaseProgressOfMissions
        // leaves isCompleted false even at the target, and this call sets it. Reaching the target
        // exactly is enough. Mission 1 still stands at 0 of 40 and must stay open.
        Missions.CheckCompletedMissions();
        Assert.True(Values.missionProgress[0].isCompleted);
        Assert.False(Values.missionProgress[1].isCompleted);
    }

    [Fact]
    public void Collecting_takes_the_first_waiting_mission_and_thirty_collections_empty_every_slot()
    {
        using var game = HeadlessGame.Start();
        int saves = game.SaveGame.saveCount;
        Missions.CompleteMission(0, null); // nothing is completed yet
        // A refused collection must not write the save either, so the save count is compared as
        // well as the slots.
        Assert.Equal(saves, game.SaveGame.saveCount);
        Assert.Equal(new[] { 0, 1, 2 }, Values.currentMissions);

        void CompleteAndCollect(int slot)
        {
            // The flag is set directly, skipping progress and the completion check, so only the
            // collecting step is tested. The slot must hold a mission, because its value is used
            // as an index here and -1 would be out of range.
            Values.missionProgress[Values.currentMissions[slot]].isCompleted = true;
            Missions.CompleteMission(slot, null);
        }
        CompleteAndCollect(0);
        // The freed slot takes the next mission that is neither held nor collected. With 1 and 2
        // still in the other slots that is 3, and the next collection gives 4.
        Assert.Equal(3, Values.currentMissions[0]);
        CompleteAndCollect(1);
        Assert.Equal(4, Values.currentMissions[1]);
        Assert.Equal(saves + 2, game.SaveGame.saveCount);

        // Two missions are already collected, and 40 rounds of three slots leave ample room for
        // the rest. The check for >= 0 skips slots that have run empty, which CompleteAndCollect
        // cannot take.
        for (int i = 0; i < 40; i++)
            for (int slot = 0; slot < 3; slot++)
                if (Values.currentMissions[slot] >= 0) CompleteAndCollect(slot);
        // A slot becomes -1 once nothing is left to hand out. That happens after 30 missions,
        // although the catalogue has 100 rows.
        Assert.Equal(new[] { -1, -1, -1 }, Values.currentMissions);
        Assert.Equal(30, Missions.GetTotalCompletedMissionsCount());
        // With all slots empty, the three calls that follow a run must pass over -1 without
        // throwing or changing the count.
        Missions.IncreaseProgressOfMissions(new InGameMissionTracker { secondsSurvived = 5f });
        Missions.CheckCompletedMissions();
        Missions.CompleteMission(2, null);
        Assert.Equal(30, Missions.GetTotalCompletedMissionsCount());
    }

    [Fact]
    public void The_missions_window_shows_the_slots_and_collects_a_completed_mission_in_one_press()
    {
        using var game = HeadlessGame.Start();
        game.Click("missionsButton");
        var screen = game.Scene.FindActive<MissionsScreen>()!;
        Assert.Equal("Completed Missions 0", screen.finishedMissionsText.text);
        Assert.Equal(new[] { "Play 2 Games", "Destroy 40 Ghosts", "Survive 25 Seconds" }, new[] { screen.missionText0.text, screen.missionText1.text, screen.missionText2.text });
        Assert.Equal(new[] { "Progress 0/2", "Progress 0/40", "Progress 0/25" }, new[] { screen.missionProgressText0.text, screen.missionProgressText1.text, screen.missionProgressText2.text });
        Assert.Equal(0f, screen.missionProgressSlider0.value);
        game.Click("closeButton");

        // Only progress is set, not isCompleted: opening the window has to be enough to make a
        // finished mission collectable. The window is closed while the values change and looked up
        // again after reopening.
        Values.missionProgress[0].progress = 2f;
        Values.missionProgress[1].progress = 12.5f;
        game.Click("missionsButton");
        screen = game.Scene.FindActive<MissionsScreen>()!;
        Assert.Equal("Click To Complete Mission", screen.missionProgressText0.text);
        Assert.Equal(1f, screen.missionProgressSlider0.value);
        Assert.Equal("Progress 12.5/40", screen.missionProgressText1.text);
        // Only the row with something to collect shows its button lit.
        Colour ButtonColour(Button b) => b.GetComponent<Image>()!.colour;
        Assert.Equal(UiPalette.good, ButtonColour(screen.finishMissionButton0));
        Assert.Equal(UiPalette.off, ButtonColour(screen.finishMissionButton1));

        // One press collects mission 0 and refills the row with mission 3 while the window stays
        // open. The texts and the button's colour must follow without reopening it.
        game.Click("finishMissionButton0");
        Assert.Equal("Completed Missions 1", screen.finishedMissionsText.text);
        Assert.Equal("Destroy 10 Blue Ghosts", screen.missionText0.text);
        Assert.Equal(UiPalette.off, ButtonColour(screen.finishMissionButton0));
        Assert.Equal(1, screen.missionFinishParticle0.playCount);
    }

    /// <summary>
    /// Reads the label of the child object named "Pay" under a collect button. If that child or its
    /// label is renamed or removed, the tests that call this fail with a null reference.
    /// </summary>
    static string PayOn(Button button) => button.gameObject.Find("Pay")!.GetComponent<Label>()!.text;

    [Fact]
    public void Collecting_a_mission_pays_its_coins_once_and_the_window_counts_them_up()
    {
        using var game = HeadlessGame.Start();
        Values.money = 10;
        Values.missionProgress[0].progress = 2f; // "Play 2 Games" done
        game.Click("missionsButton");
        var screen = game.Scene.FindActive<MissionsScreen>()!;
        int pay = MissionControl.GetMissionPay(0);
        Assert.Equal(25, pay);
        Assert.Equal("+25", PayOn(screen.finishMissionButton0));
        Assert.Equal("+" + MissionControl.GetMissionPay(1), PayOn(screen.finishMissionButton1)); // what it will pay, before it is done
        var coins = screen.gameObject.Find("moneyText")!.GetComponent<Label>()!;
        Assert.Equal("10", coins.text);

        game.Click("finishMissionButton0");
        // The coins are in the save as soon as the button is pressed, while the label catches up
        // over later frames. From 10 coins with a pay of 25, the label must read between 11 and 34
        // after three frames and 35 after a further second.
        Assert.Equal(10 + pay, Values.money);
        game.Frames(3);
        Assert.InRange(int.Parse(coins.text), 11, 10 + pay - 1); // counting up, not there yet
        game.Seconds(1f);
        Assert.Equal((10 + pay).ToString(), coins.text);

        // The slot's next mission is not done: pressing again pays nothing, and neither does a
        // mission already collected.
        game.Click("finishMissionButton0");
        Missions.CompleteMission(0, null);
        Assert.Equal(10 + pay, Values.money);
    }

    [Fact]
    public void Harder_missions_pay_more_from_25_coins_up_to_200()
    {
        // The pay column of the catalogue: the same kind of mission pays more for a larger target.
        Assert.All(Enumerable.Range(0, 100), id => Assert.InRange(MissionControl.GetMissionPay(id), 25, 200));
        // An id past the end pays 0, in line with its target of 0.
        Assert.Equal(0, MissionControl.GetMissionPay(100));
        Assert.True(MissionControl.GetMissionPay(24) > MissionControl.GetMissionPay(0));   // Play 4 Games over Play 2
        Assert.True(MissionControl.GetMissionPay(13) > MissionControl.GetMissionPay(1));   // 60 ghosts over 40
        Assert.True(MissionControl.GetMissionPay(1) > MissionControl.GetMissionPay(0));    // 40 ghosts over two games
        Assert.Equal(200, MissionControl.GetMissionPay(99));                               // the largest target
    }

    [Fact]
    public void When_every_reachable_mission_is_collected_the_rows_say_so()
    {
        using var game = HeadlessGame.Start();
        // Setting isCollected does not empty the slots, so they are set to -1 by hand to match the
        // state that thirty real collections leave. The window's count comes out as 30 from these
        // flags alone.
        for (int i = 0; i < 30; i++) Values.missionProgress[i].isCollected = true;
        Values.currentMissions = new[] { -1, -1, -1 };
        game.Click("missionsButton");
        var screen = game.Scene.FindActive<MissionsScreen>()!;
        Assert.Equal("Completed Missions 30", screen.finishedMissionsText.text);
        Assert.All(new[] { screen.missionText0, screen.missionText1, screen.missionText2 }, t => Assert.Equal("No mission available.", t.text));
        Assert.All(new[] { screen.missionProgressText0, screen.missionProgressText1, screen.missionProgressText2 }, t => Assert.Equal("-", t.text));
        // A row without a mission shows a full bar, not an empty one.
        Assert.Equal(1f, screen.missionProgressSlider2.value);
    }

    [Fact]
    public void Mission_texts_wrap_and_shrink_inside_their_row_clear_of_the_collect_button()
    {
        using var game = HeadlessGame.Start();
        game.Click("missionsButton");
        var screen = game.Scene.FindActive<MissionsScreen>()!;
        for (int k = 0; k < 3; k++)
        {
            var (button, text, progress, _, _) = screen.Row(k);
            var buttonRect = button.GetComponent<RectTransform>()!.rect;
            foreach (var label in new[] { text, progress })
            {
                var rect = label.GetComponent<RectTransform>()!.rect;
                // The label's right edge must end strictly left of the button's left edge;
                // touching it fails.
                Assert.True(rect.x + rect.width < buttonRect.x, $"{label.name} reaches under the collect button");
                Assert.True(label.shrinkToFit);
            }
            Assert.True(text.wrap);
            // The product is 86.4, the least height the mission text's box may have.
            Assert.True(text.GetComponent<RectTransform>()!.rect.height >= 2 * 1.2f * 36f, "room for two lines");
        }
    }

    /// <summary>
    /// The banner counts as shown while the current scene has an active TaskText, so this can be
    /// asked on any screen.
    /// </summary>
    static bool BannerShown() => HeadlessGame.current.Scene.FindActive<TaskText>() != null;

    [Fact]
    public void A_mission_is_announced_on_the_end_screen_of_the_run_that_delivered_it_and_never_again()
    {
        using var game = HeadlessGame.Start(seed: 3);
        Values.missionProgress[0].progress = 1f; // "Play 2 Games": this run is the second
        game.Click("startButton");
        game.Seconds(3f);
        // The run has not been counted yet: nothing is promised while it could still be abandoned.
        Assert.False(BannerShown());
        game.Click("pauseButton");
        game.Click("continueButton");
        game.Frames(5);
        Assert.False(BannerShown());

        // Ending the run is what counts it: mission 0 goes from 1 to its target of 2 here, and not
        // at the start or during a pause.
        game.EndRun(won: false);
        game.Frames(2);
        Assert.Equal("EndGameLost", game.CurrentScreenName);
        // The card's medal (here the lost run's badge) is seen first; the banner comes over it after.
        Assert.False(BannerShown());
        game.Seconds(1.5f);
        Assert.True(BannerShown());
        // The delivered mission is still in slot 0, because being announced does not collect it.
        // It waits there for a press in the missions window.
        Assert.Equal(new[] { Values.currentMissions[0] }, Flow.missionsDelivered);
        Assert.Equal(2f, Values.missionProgress[0].progress);
        game.Seconds(6f);
        Assert.False(BannerShown());

        // The next run delivers nothing new for it: its end screen announces nothing.
        game.Click("restartButton");
        game.Seconds(1f);
        game.EndRun(won: false);
        game.Frames(3);
        Assert.False(BannerShown());
    }

    [Theory]
    [InlineData("menuButton")]
    [InlineData("restartButton")]
    public void A_run_left_from_the_pause_menu_is_abandoned_and_announces_nothing(string button)
    {
        using var game = HeadlessGame.Start(seed: 3);
        Values.missionProgress[0].progress = 1f;
        game.Click("startButton");
        game.Seconds(2f);
        game.Click("pauseButton");
        game.Click(button);
        // The wait is longer than the 1.5 seconds after which the banner is up in the test above,
        // so a wrongly announced mission would have had time to appear. Progress staying at 1
        // shows that the abandoned run was not counted.
        game.Seconds(4f);
        Assert.False(BannerShown());
        Assert.Equal(1f, Values.missionProgress[0].progress);
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void Thirty_autoplayed_runs_complete_missions_earn_coins_and_buy_a_costume_that_survive_a_restart()
    {
        Slow.WaitsFor("30 autoplayed runs, then a restart of the game on the same data folder (about 20 s)");
        // The random name keeps test runs apart, and both games below are given this same folder,
        // which is how the second finds the first one's save.
        var folder = Path.Combine(Path.GetTempPath(), "skyskipper-test-" + Guid.NewGuid().ToString("N"));
        int collected, money, bought;
        var game = HeadlessGame.Start(seed: 5, dataDirectory: folder);
        {
            var pilot = game.Scene.Add(new SceneObject("Autopilot")).AddComponent(new Autopilot() { runsWanted = 30 });
            // The loop ends when the engine starts quitting. The limit of 234,000 frames makes a
            // stuck autopilot fail the next assertion instead of hanging the test.
            for (int frame = 0; frame < 30 * 130 * 60 && !game.host.engine.quitting; frame++) game.Frames(1);
            Assert.Equal(30, pilot.runsEnded);
            // The autopilot is removed before the test presses buttons itself, so the two do not
            // act on the game at once.
            SceneObject.Destroy(pilot.gameObject);
            game.Seconds(3f);
            game.Click("menuButton");
            Assert.True(Values.money > 30, $"{Values.money} coins after 30 runs");

            game.Click("missionsButton");
            // All three buttons are pressed whether or not their missions are done, since a press
            // on an unfinished one collects nothing. Each is pressed once, so at most three are
            // collected.
            for (int slot = 0; slot < 3; slot++) game.Click("finishMissionButton" + slot);
            collected = game.MissionControl.GetTotalCompletedMissionsCount();
            Assert.True(collected >= 2, $"{collected} missions collected");
            game.Click("closeButton");

            game.Click("costumesButton");
            var screen = game.Scene.FindActive<CostumesScreen>()!;
            game.Click("rightArrow");
            game.Click("rightArrow"); // "Blue cap", 40 coins
            int before = Values.money;
            // The same button does two jobs: the first press buys the costume for 40 coins, and
            // the second puts it on.
            game.Click("equipButton");
            Assert.Equal(before - 40, Values.money);
            game.Click("equipButton");
            Assert.Equal(2, Values.equippedItemIndex[0]);
            Assert.Equal(2, game.PlayerControl.GetComponent<CostumeLook>()!.shown[0]);
            game.Click("closeButton");
            // Money and the bought count are noted after the purchase, so the restart is checked
            // against the final state.
            money = Values.money;
            bought = Values.inventoryItems0.Count(i => i.isBought);
        }
        game.host.engine.Stop(); // the game closes; its folder stays for the next launch
        // Values reads the new game from here on, so the comparisons below are with what was
        // loaded from the folder.
        using var again = HeadlessGame.Start(seed: 6, dataDirectory: folder);
        Assert.Equal(collected, again.MissionControl.GetTotalCompletedMissionsCount());
        Assert.Equal(money, Values.money);
        Assert.Equal(bought, Values.inventoryItems0.Count(i => i.isBought));
        Assert.Equal(2, Values.equippedItemIndex[0]);
        again.Frames(1);
        Assert.Equal(2, again.PlayerControl.GetComponent<CostumeLook>()!.shown[0]);
    }
    // A damaged or edited save can name one mission in two slots: shown twice, the second could
    // never be completed. The later slot takes the next mission waiting, as collecting would give.
    [Theory]
    [InlineData(new[] { 3, 3, 5 }, new[] { 3, 0, 5 })]
    [InlineData(new[] { 2, 2, 2 }, new[] { 2, 0, 1 })]
    [InlineData(new[] { 0, 1, 0 }, new[] { 0, 1, 2 })]
    [InlineData(new[] { -1, 4, 4 }, new[] { -1, 4, 0 })]
    public void A_save_with_one_mission_in_two_slots_gives_the_later_slot_the_next_mission_waiting(int[] slots, int[] refilled)
    {
        var folder = FileGuardTests.NewFolder();
        var path = Path.Combine(folder, SaveGame.fileName);
        // The save is written before the game starts, so the duplicate is met while loading.
        File.WriteAllBytes(path, SaveFileFormat.ToBytes(new SaveFile { money = 40, currentMissions = slots }));
        using var game = HeadlessGame.Start(dataDirectory: folder);
        // In { 2, 2, 2 } slot 0 keeps mission 2 and the later slots take 0 and then 1, the lowest
        // ids not held. In { -1, 4, 4 } the empty slot stays empty and only the last one changes,
        // to 0.
        Assert.Equal(refilled, Values.currentMissions);
        Assert.Equal(40, Values.money);
        // One log line is expected for each slot that changed: two for { 2, 2, 2 }, one for each
        // of the others.
        Assert.Equal(slots.Zip(refilled).Count(p => p.First != p.Second), game.Log.CountContaining("in an earlier slot too"));
        // The repaired slots must also be in the file by now, not only in memory.
        using (var file = File.OpenRead(path)) Assert.Equal(refilled, SaveFileFormat.Read(file).currentMissions);

        // Each row of the window is a mission of its own, and the refilled one completes and pays.
        game.Click("missionsButton");
        var screen = game.Scene.FindActive<MissionsScreen>()!;
        var shown = new[] { screen.missionText0.text, screen.missionText1.text, screen.missionText2.text };
        // The empty-slot text is left out and the distinct texts are counted, so { -1, 4, 0 } must
        // show two different missions.
        Assert.Equal(shown.Where(t => t != MissionControl.noMission).Distinct().Count(), refilled.Count(id => id >= 0));
        game.Click("closeButton");
        // This is slot 2 in each of the four cases, holding mission 5, 1, 2 and 0 in turn.
        int later = Array.FindLastIndex(refilled, id => id >= 0);
        Values.missionProgress[refilled[later]].progress = Missions.GetMissionMaxProgress(refilled[later]);
        game.Click("missionsButton");
        game.Click("finishMissionButton" + later);
        Assert.Equal(40 + MissionControl.GetMissionPay(refilled[later]), Values.money);
    }
}
