namespace PadDeck.Platform.Engine;

/// <summary>
/// The static fields through which components publish themselves (the runner, the add-sounds
/// panel, the advert facade): the app has one scene open at a time. Each engine starts and ends
/// with them empty, so nothing of one engine's scene is reached through another's.
/// </summary>
public static class Published
{
    private static readonly List<Action> Clears = new();

    /// <summary>Registers how to empty one published field; a component's static constructor calls it.</summary>
    public static void Register(Action clear)
    {
        lock (Clears) Clears.Add(clear);
    }

    /// <summary>Empties every registered field.</summary>
    internal static void ClearAll()
    {
        Action[] clears;
        lock (Clears) clears = Clears.ToArray();
        foreach (var clear in clears) clear();
    }
}
