using Vantreo.Engine;
using Vantreo.Game.Models;

namespace Vantreo.Game;

/// <summary>
/// A spot on the beach where townsfolk sit or lie by day. Half the spots are live; a live one puts someone there by
/// day and sends them home at night once the player is not close enough to see them go.
/// </summary>
public sealed class BeachGear : Component
{
    public const float CheckPeriod = 15f, FirstCheck = 3f, HideDistance = 50f;
    static readonly int Pos = AnimatorParameter.Id("pos");

    public List<AvatarModel> person = new();
    public bool live;

    protected override void OnStart()
    {
        foreach (var p in person) p.SceneObject.SetActive(false);
        live = Runtime.Random.Value < 0.5f;
        if (live) Repeat(Check, FirstCheck, CheckPeriod);
    }

    public void Check()
    {
        var gm = GameManager.Instance;
        var state = gm?.gametime?.globalLightingStatus ?? GlobalLightingStatus.None;
        var shown = false;
        foreach (var p in person) shown |= p.SceneObject.ActiveSelf;
        if (!shown && state == GlobalLightingStatus.Day && person.Count > 0)
        {
            var p = person[Runtime.Random.Range(0, person.Count)];
            p.SceneObject.SetActive(true);
            p.animator.SetBool(Pos, Runtime.Random.Value < 0.5f);
            return;
        }
        if (!shown || state != GlobalLightingStatus.Night) return;
        var player = gm?.player;
        if (player != null && System.Numerics.Vector3.Distance(player.Transform.Position, Transform.Position) <= HideDistance) return;
        foreach (var p in person) p.SceneObject.SetActive(false);
    }
}
