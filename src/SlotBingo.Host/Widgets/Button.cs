namespace SlotBingo.Host.Widgets;

/// <summary>A pressable area on its object's rectangle. A button that cannot be pressed takes no press and calls nothing.</summary>
public sealed class Button : Component
{
    readonly List<Action> handlers = new();

    public bool interactable = true;

    /// <summary>The pointer went down on this button and has not been released yet (drawn pressed).</summary>
    public bool held { get; internal set; }

    public void AddListener(Action handler) => handlers.Add(handler);

    /// <summary>Delivers a press to the handlers, in the order they were added; nothing if it cannot be pressed.</summary>
    public void Click()
    {
        if (!interactable) return;
        foreach (var h in handlers.ToArray()) h();
    }
}
