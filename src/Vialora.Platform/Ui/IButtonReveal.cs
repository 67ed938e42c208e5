namespace Vialora.Platform.Ui;

/// <summary>A view that shows only some of its buttons at a time (a scrolled list) and can bring one by name into view.</summary>
public interface IButtonReveal
{
    /// <summary>Scrolls the button named <paramref name="name"/> into view and lays it out now; false when this view has no such button.</summary>
    bool Reveal(string name);
}
