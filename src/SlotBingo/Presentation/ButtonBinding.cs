using SlotBingo.Host;

namespace SlotBingo.Presentation;

/// <summary>Binds a handler to a button another builder made, found by its name: a name that finds no button
/// fails the scene's build, so a renamed button cannot silently lose its handler.</summary>
public static class ButtonBinding
{
    public static void OnPress(this SceneObject screen, string buttonName, Action press) =>
        (screen.Find(buttonName)?.GetComponent<Button>()
            ?? throw new InvalidOperationException($"'{screen.name}' has no button '{buttonName}'")).AddListener(press);
}
