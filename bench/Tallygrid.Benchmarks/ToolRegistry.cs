/*
 * Fills the name table in which ToolCommands.TryRun looks up a tool. TryRun calls RegisterAll
 * before its lookup; registering assigns by name, so a repeated call replaces the entries and a
 * duplicate name keeps the later tool.
 */
namespace Tallygrid.Benchmarks;

/// <summary>Every report tool of the benchmark program, registered by name.</summary>
internal static class ToolRegistry
{
    public static void RegisterAll()
    {
        ToolCommands.Register("fairness", args => FairnessReport.Run(args));
        ToolCommands.Register("grades", args => GradesReport.Run(args));
        ToolCommands.Register("drawn-frame", args => DrawnFrameTool.Run(args));
        ToolCommands.Register("play-frame", args => PlayFrameTool.Run(args));
        ToolCommands.Register("side-by-side", args => SideBySideTool.Run(args));
        ToolCommands.Register("held-lock-frames", args => HeldLockFrameTool.Run(args));
        ToolCommands.Register("screens", args => ScreensTour.Run(args));
    }
}
