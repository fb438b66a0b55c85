using System.Globalization;

/// <summary>The missions window: the three active missions with their progress, and collecting the completed ones.</summary>
public sealed partial class GameControl
{
    public const string completedMissionsPrefix = "Completed Missions ";
    public const string collectPrompt = "Click To Complete Mission";

    IEnumerator<Wait> MissionsOpener()
    {
        var window = screenPrefabs[6].Instantiate(UIParent);
        Log.Write("Window: " + window.name);
        var screen = window.GetComponent<MissionsScreen>()!;
        screen.closeButton.AddListener(() => CloseWindow(window));
        FillMissions(screen, window);
        yield return Wait.NextFrame;
    }

    /// <summary>Fills an open missions window again, after a mission was collected.</summary>
    public void UpdateMissionsScreen(SceneObject _missionsScreen) =>
        FillMissions(_missionsScreen.GetComponent<MissionsScreen>()!, null);

    // With a window, the rows that hold a mission also get their collect handlers (only once, at opening).
    void FillMissions(MissionsScreen screen, SceneObject? wireFor)
    {
        var missions = MissionControl.Instance;
        var record = SaveGame.Instance.gameValues;
        missions.CheckCompletedMissions();
        screen.finishedMissionsText.text = completedMissionsPrefix + missions.GetTotalCompletedMissionsCount().ToString(CultureInfo.InvariantCulture);
        for (int k = 0; k < 3; k++)
        {
            var (button, text, progress, bar, burst) = screen.Row(k);
            int id = record.currentMissions[k];
            // The collect button shows green only when there is something to collect; pressing it
            // otherwise still refills the window.
            if (button.GetComponent<Image>() is { } look)
                look.colour = id >= 0 && record.missionProgress[id].isCompleted ? UiPalette.good : UiPalette.off;
            if (id < 0)
            {
                text.text = missions.GetMissionText(-1);
                progress.text = "-";
                bar.value = 1f;
                continue;
            }
            var mission = record.missionProgress[id];
            float target = missions.GetMissionMaxProgress(id);
            text.text = missions.GetMissionText(id);
            progress.text = mission.isCompleted ? collectPrompt : "Progress " + Number(mission.progress) + "/" + Number(target);
            bar.value = mission.progress / target;
            if (wireFor != null)
            {
                int slot = k;
                var window = wireFor;
                button.AddListener(() => MissionControl.Instance.CompleteMission(slot, burst));
                button.AddListener(() => UpdateMissionsScreen(window));
            }
        }
    }

    /// <summary>
    /// Whole numbers without a decimal point, others with one decimal at most: 0, 2, 12.5. Rounded
    /// down, so that a progress short of its target never reads as reached (39.96 of 40 is 39.9);
    /// the hair added first keeps single-precision values such as 2.3 from reading 2.2.
    /// </summary>
    public static string Number(float value) =>
        (MathF.Floor(value * 10f + 1e-3f) / 10f).ToString("0.#", CultureInfo.InvariantCulture);
}
