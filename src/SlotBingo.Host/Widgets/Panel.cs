namespace SlotBingo.Host.Widgets;

/// <summary>A plain filled rectangle with optional rounded corners and outline: bars, backdrops, dimmers.</summary>
public sealed class Panel : Component
{
    public Rgba color = Rgba.White;
    public float cornerRadius;
    public Rgba outlineColor = Rgba.Clear;
    public float outlineWidth;
}
