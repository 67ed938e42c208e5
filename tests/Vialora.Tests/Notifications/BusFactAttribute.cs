namespace Vialora.Tests.Notifications;

/// <summary>A test that needs dbus-daemon; skipped with the reason when the machine has none.</summary>
public sealed class BusFactAttribute : FactAttribute
{
    public BusFactAttribute()
    {
        if (PrivateBus.Missing is { } why) Skip = why;
    }
}

/// <summary>A table of cases that needs dbus-daemon; skipped with the reason when the machine has none.</summary>
public sealed class BusTheoryAttribute : TheoryAttribute
{
    public BusTheoryAttribute()
    {
        if (PrivateBus.Missing is { } why) Skip = why;
    }
}
