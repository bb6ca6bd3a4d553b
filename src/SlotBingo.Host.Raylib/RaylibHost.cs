using SlotBingo.Host;

namespace SlotBingo.Host.Raylib;

/// <summary>Options of the native window.</summary>
public sealed record WindowOptions(string Title = "SlotBingo", int Width = 1280, int Height = 720, bool Audio = true, bool Verbose = false)
{
    /// <summary>Stop after this many frames (0 runs until the window closes): for smoke runs and measurements.</summary>
    public int MaxFrames { get; init; }
}

/// <summary>Runs a scene in a native window: draws it on the 1920 x 1080 work area, feeds it pointer input and frame time.</summary>
public static class RaylibHost
{
    /// <summary>Runs until the window is closed; returns the process exit code (0 on a clean close, 3 without a display).</summary>
    public static int Run(Scene scene, WindowOptions options) => throw new NotImplementedException("the window arrives with the host's window layer");
}
