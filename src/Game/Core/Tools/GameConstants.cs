namespace Core.Tools;

/// <summary>Fixed texts of the code base.</summary>
public static class GameConstants
{
    /// <summary>
    /// Path pieces kept from the asset layout. Nothing reads them: the save file the game really writes is named by
    /// the player's save manager.
    /// </summary>
    public static class PathData
    {
        public const string SuffixToSaveFile = "/VorlenPlayerData.json";
        public const string SpriteBotsPatch = "Sprites/Icons/";
        public const string DefoulteAvatarPatch = "Sprites/";
    }
}
