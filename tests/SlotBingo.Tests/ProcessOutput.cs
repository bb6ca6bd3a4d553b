namespace SlotBingo.Tests;

/// <summary>
/// Tests that read what the process itself writes, its console or its log file (the command line, the game's
/// services), run alone: a line another test logged meanwhile would land in what they read.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessOutput
{
    public const string Name = "process output";
}
