namespace Vialora.Platform.Ui;

/// <summary>An editable line of text; typed characters arrive through <see cref="Type"/>.</summary>
public sealed class InputField : Scene.Component
{
    public Text? TextComponent { get; set; }
    public string Value { get; private set; } = "";
    public bool Focused { get; set; }
    public event Action<string>? ValueChanged;
    public event Action<string>? Submitted;

    public void SetValue(string value)
    {
        Value = value;
        if (TextComponent != null) TextComponent.Value = value;
        ValueChanged?.Invoke(value);
    }

    public void Type(string characters) => SetValue(Value + characters);

    public void Backspace()
    {
        if (Value.Length > 0) SetValue(Value[..^1]);
    }

    public void Submit() => Submitted?.Invoke(Value);
}
