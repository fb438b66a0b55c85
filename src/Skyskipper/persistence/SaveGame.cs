/// <summary>Owns the save record for the life of the game, loads it once and writes it on request.</summary>
public sealed class SaveGame : Singleton<SaveGame>
{
    protected internal override void OnCreate() => GameLoad();

    public void GameLoad() { }

    public void GameSave() { }
}
