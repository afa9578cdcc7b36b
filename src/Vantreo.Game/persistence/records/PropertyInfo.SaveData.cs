namespace Vantreo.Game;

public sealed partial class PropertyInfo
{
    /// <summary>A property's saved ownership.</summary>
    public sealed class SaveData
    {
        public bool owned;
    }

    /// <summary>A property marked always owned is owned after every load, whatever the record says.</summary>
    public static bool RestoredOwned(bool stored, bool alwaysOwned) => stored || alwaysOwned;
}
