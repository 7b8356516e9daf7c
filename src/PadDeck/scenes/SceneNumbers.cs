namespace PadDeck.Scenes;

/// <summary>Scene numbers: the menu, and the three variants of the play scene.</summary>
public static class SceneNumbers
{
    public const int Menu = 0;
    public const int PlayTheme1 = 1;
    public const int PlayTheme2 = 2;
    public const int PlayTheme1Tall = 3;

    /// <summary>The latency measurement's scene; no screen of the app leads to it.</summary>
    public const int LatencyProbe = 9;
}
