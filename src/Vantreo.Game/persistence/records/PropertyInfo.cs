using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// Saves a property's ownership, held by its zone (<see cref="PropertyTrigger"/>); <see cref="alwaysOwned"/> marks a
/// property every game has.
/// </summary>
public sealed partial class PropertyInfo : Component, ISaveable
{
    /// <summary>The property's zone, among the object's children.</summary>
    public PropertyTrigger? property;
    public GameManager? GM;

    bool ownedHere;

    /// <summary>Held by the property's zone (or here, for a property without one).</summary>
    public bool owned
    {
        get => property != null ? property.owned : ownedHere;
        set { if (property != null) property.owned = value; else ownedHere = value; }
    }

    /// <summary>Owned after every load, whatever the saved game says.</summary>
    public bool alwaysOwned;

    /// <summary>Told after every load, so the property's icons and services follow its ownership.</summary>
    public Action<PropertyInfo>? onChecked;

    protected override void OnCreate()
    {
        if (property == null) GetResources();
    }

    public void GetResources()
    {
        property ??= GetComponentInChildren<PropertyTrigger>(true);
        GM ??= GameManager.Instance;
        if (property == null || GM == null) Log.Warning("Resources can't be retrived" + Name);
    }

    public object CaptureState() => new SaveData { owned = owned };

    public void RestoreState(object state)
    {
        owned = RestoredOwned(((SaveData)state).owned, alwaysOwned);
        property?.CheckProperty();
        onChecked?.Invoke(this);
    }

    public void LoadBasic()
    {
        owned = alwaysOwned;
        property?.CheckProperty();
        onChecked?.Invoke(this);
    }
}
