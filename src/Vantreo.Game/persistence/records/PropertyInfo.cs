using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// Saves a property's ownership. The property zone (<see cref="PropertyTrigger"/>) does not carry it yet, so this
/// component holds it: <see cref="owned"/>, and <see cref="alwaysOwned"/> for a property every game has.
/// </summary>
public sealed partial class PropertyInfo : Component, ISaveable
{
    /// <summary>The property's zone, among the object's children.</summary>
    public PropertyTrigger? property;
    public GameManager? GM;

    public bool owned;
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
        onChecked?.Invoke(this);
    }

    public void LoadBasic()
    {
        owned = alwaysOwned;
        onChecked?.Invoke(this);
    }
}
