namespace SlotBingo.Host.Input;

/// <summary>
/// Hands each key press to the scene's key handlers, the most recently added first, until one takes it:
/// a panel opened over a screen adds its handler later and so sees keys before the screen below.
/// </summary>
public sealed class KeyRouter
{
    readonly List<Func<KeyPress, bool>> handlers = new();

    /// <summary>Adds a handler that returns true when it took the press; disposing the result removes it.</summary>
    public IDisposable Add(Func<KeyPress, bool> handler)
    {
        handlers.Add(handler);
        return new Removal(this, handler);
    }

    /// <summary>Delivers a press; false when no handler took it.</summary>
    public bool Dispatch(KeyPress press)
    {
        if (press.Key is Key.None or Key.Control or Key.Shift or Key.Alt) return false;
        // A handler may add or remove handlers while it runs: walk a copy.
        var snapshot = handlers.ToArray();
        for (int i = snapshot.Length - 1; i >= 0; i--)
            if (snapshot[i](press)) return true;
        return false;
    }

    sealed class Removal(KeyRouter router, Func<KeyPress, bool> handler) : IDisposable
    {
        public void Dispose() => router.handlers.Remove(handler);
    }
}
