/// <summary>The mission catalogue and the rules of progress, completion and collection.</summary>
public sealed class MissionControl : Singleton<MissionControl>
{
}
