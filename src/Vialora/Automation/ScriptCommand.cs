namespace Vialora.Automation;

/// <summary>One parsed line of an automation script.</summary>
public abstract record ScriptCommand
{
    /// <summary>The script line it came from, 1-based.</summary>
    public int Line { get; init; }

    public sealed record Wait(double Seconds) : ScriptCommand;
    public sealed record Frames(int Count) : ScriptCommand;
    public sealed record TapTube(int Index) : ScriptCommand;
    public sealed record TapButton(string Name) : ScriptCommand;
    public sealed record TapPoint(float X, float Y) : ScriptCommand;
    /// <summary><see cref="Name"/> is already in the form the engine's input expects.</summary>
    public sealed record Key(string Name) : ScriptCommand;
    public sealed record Pause : ScriptCommand;
    public sealed record Resume : ScriptCommand;
    public sealed record Shot(string File) : ScriptCommand;
    public sealed record Dump(string File) : ScriptCommand;
    public sealed record Quit : ScriptCommand;
    /// <summary>Developer command: holds a tube's liquid at tilt step <see cref="Degree"/> through its test mode.</summary>
    public sealed record Tilt(int Index, float Degree) : ScriptCommand;
    /// <summary>A tap on a developer tool's item by its name ("Console/Clear", "Tuning/MoveSpeed/+").</summary>
    public sealed record TapTool(string Item) : ScriptCommand;
    /// <summary>Text typed into the tool window's field that has the keyboard.</summary>
    public sealed record Type(string Text) : ScriptCommand;
    /// <summary>A press at one canvas point, moved to another over a few frames, and released there.</summary>
    public sealed record Drag(float X1, float Y1, float X2, float Y2) : ScriptCommand;
    /// <summary>Developer command: the game clock runs at <see cref="Scale"/> times real time, for looking at motion frame by frame.</summary>
    public sealed record TimeScale(float Scale) : ScriptCommand;
}
