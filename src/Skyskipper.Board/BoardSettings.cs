namespace Skyskipper.Board;

/// <summary>
/// The board's limits, from configuration (appsettings, environment, or the command line as
/// <c>--Board:Limits:PerKey:Permits=10</c>), so a test or a load test sets its own.
/// </summary>
public sealed class BoardSettings
{
    /// <summary>Requests an address may make in a window (the health answer is never counted).</summary>
    public int addressPermits = 1200;
    public int addressWindowSeconds = 60;
    /// <summary>Runs a key may send in a window: far more than anyone plays, few enough to stop a flood.</summary>
    public int keyPermits = 60;
    public int keyWindowSeconds = 3600;
    /// <summary>Runs played again at once: a core each by default.</summary>
    public int verifyWorkers = Environment.ProcessorCount;
    /// <summary>Runs waiting beyond those being played; one more is told "busy".</summary>
    public int verifyQueue = 8 * Environment.ProcessorCount;
    /// <summary>How long a sender waits for its run to be played again before it is told "busy".</summary>
    public int verifySeconds = 30;
    /// <summary>How long a day's board is kept in memory at most (a change here drops it at once).</summary>
    public int cacheSeconds = 5;

    public static BoardSettings From(IConfiguration configuration)
    {
        var board = configuration.GetSection("Board");
        var settings = new BoardSettings();
        int Read(string key, int fallback, int least) => Math.Max(least, board.GetValue(key, fallback));
        settings.addressPermits = Read("Limits:PerAddress:Permits", settings.addressPermits, 1);
        settings.addressWindowSeconds = Read("Limits:PerAddress:WindowSeconds", settings.addressWindowSeconds, 1);
        settings.keyPermits = Read("Limits:PerKey:Permits", settings.keyPermits, 1);
        settings.keyWindowSeconds = Read("Limits:PerKey:WindowSeconds", settings.keyWindowSeconds, 1);
        settings.verifyWorkers = Read("Verify:Workers", settings.verifyWorkers, 0);
        settings.verifyQueue = Read("Verify:Queue", Math.Max(1, 8 * settings.verifyWorkers), 1);
        settings.verifySeconds = Read("Verify:Seconds", settings.verifySeconds, 1);
        settings.cacheSeconds = Read("Cache:Seconds", settings.cacheSeconds, 0);
        return settings;
    }
}
