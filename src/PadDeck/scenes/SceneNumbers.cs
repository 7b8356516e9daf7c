namespace PadDeck.Scenes;

/// <summary>Scene numbers: the menu, and the three variants of the play scene.</summary>
public static class SceneNumbers
{
    public const int Menu = 0;
    public const int PlayTheme1 = 1;
    public const int PlayTheme2 = 2;
    public const int PlayTheme1Tall = 3;
}
