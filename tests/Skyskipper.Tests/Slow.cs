/// <summary>
/// A slow test's first word in the runner's live output: what it is about to wait for, so that a
/// quiet half-minute of the suite reads as work under way and not as a hang.
/// </summary>
public static class Slow
{
    public static void WaitsFor(string what) =>
        TestContext.Current.SendDiagnosticMessage($"{TestContext.Current.Test?.TestDisplayName ?? "a slow test"}: waits for {what}");
}
