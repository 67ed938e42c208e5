using System.Numerics;

namespace Vialora.Platform.Gui;

/// <summary>
/// A tool window the host may keep as a picture while its draw lists are unchanged: its ImGui name (the owner of its
/// draw list; its child windows' lists are named "Name/..."), and the screen rectangle it hides entirely, empty
/// when its background lets anything through.
/// </summary>
public readonly record struct StillWindow(string Name, Vector2 OpaqueMin, Vector2 OpaqueMax)
{
    public bool Opaque => OpaqueMax.X > OpaqueMin.X && OpaqueMax.Y > OpaqueMin.Y;
}
