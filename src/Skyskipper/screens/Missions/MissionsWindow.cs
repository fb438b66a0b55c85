/// <summary>
/// The missions window: the three active missions with their progress, and collecting the completed
/// ones. Its filling is its own: the window is refilled after a collect as at its opening, and
/// nothing of the run's flow takes part.
/// </summary>
public sealed class MissionsWindow : GameControlPart
{
    public MissionsWindow(GameControl game) : base(game) { }

    public const string completedMissionsPrefix = "Completed Missions ";
    public const string collectPrompt = "Click To Complete Mission";
    static readonly string[] collectParts = { "Collect", "Pay" };

    /// <summary>Fills a missions window with the missions as they stand (at opening, and after a mission was collected).</summary>
    public void UpdateMissionsScreen(SceneObject _missionsScreen)
    {
        var screen = _missionsScreen.GetComponent<MissionsScreen>()!;
        var missions = MissionControl;
        var record = SaveGame.gameValues;
        missions.CheckCompletedMissions();
        screen.finishedMissionsText.text = completedMissionsPrefix + Numbers.Whole(missions.GetTotalCompletedMissionsCount());
        for (int k = 0; k < 3; k++)
        {
            var (button, text, progress, bar, _) = screen.Row(k);
            int id = record.currentMissions[k];
            var row = MissionControl.Row(id);
            // The collect button shows green only when there is something to collect; pressing it
            // otherwise still refills the window.
            bool collectable = id >= 0 && record.missionProgress[id].isCompleted;
            if (button.GetComponent<Image>() is { } look) look.colour = collectable ? UiPalette.good : UiPalette.off;
            // White reads on the green only; on the pale grey the words are ink.
            foreach (var part in collectParts)
                if (button.gameObject.Find(part)?.GetComponent<Label>() is { } words) words.colour = collectable ? UiPalette.white : UiPalette.ink;
            if (id < 0)
            {
                if (button.gameObject.Find("Pay")?.GetComponent<Label>() is { } none) none.text = "";
                text.text = row.text;
                progress.text = "-";
                bar.value = 1f;
                continue;
            }
            var mission = record.missionProgress[id];
            if (button.gameObject.Find("Pay")?.GetComponent<Label>() is { } pay) pay.text = "+" + Numbers.Whole(row.pay);
            text.text = row.text;
            progress.text = mission.isCompleted ? collectPrompt : "Progress " + Numbers.Tenths(mission.progress) + "/" + Numbers.Tenths(row.target);
            bar.value = mission.progress / row.target;
        }
    }
}
