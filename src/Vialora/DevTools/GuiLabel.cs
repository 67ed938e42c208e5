namespace Vialora.DevTools;

/// <summary>A button or toggle caption with the tooltip shown when the pointer rests on it.</summary>
public readonly record struct GuiLabel(string Text, string Tooltip);
