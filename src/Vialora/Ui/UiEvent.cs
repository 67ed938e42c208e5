namespace Vialora.Ui;

/// <summary>One event the screens sent: its channel ("analytics" or "social") and name; none of them carries parameters.</summary>
public readonly record struct UiEvent(string Channel, string Name, double Time);
