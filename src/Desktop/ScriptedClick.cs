namespace CrowdBattle.Desktop;

/// <summary>A left click of a scripted run: the frame it goes down on and the window pixel, from the top-left.</summary>
internal readonly record struct ScriptedClick(int Frame, int X, int Y);
