using System.Collections;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The standard 0.3 s show/hide fade of a panel or of the HUD: showing activates the object and fades it in,
/// hiding fades it out and deactivates it at the end. Every fade carries a token, so starting a new one stops the
/// old one and only the latest ever reaches its end (a panel opened again during its closing fade stays open).
/// A fade starts from the opacity the group has now, so turning round mid-fade never jumps.
/// </summary>
public sealed class PanelFader
{
    readonly Component owner;
    WaitingRoutine? running;
    int token;

    public PanelFader(Component owner) => this.owner = owner;

    /// <summary>Where the last fade was heading: true for shown.</summary>
    public bool Shown { get; private set; }

    /// <summary>A fade is still running.</summary>
    public bool Fading => running != null && running.IsRunning;

    /// <summary>Activates <paramref name="target"/> and fades <paramref name="group"/> to full opacity.</summary>
    public void Show(SceneObject? target, CanvasGroup? group, Action? onShown = null)
    {
        // already on its way in: asking again every frame must not restart it
        if (Shown && Fading) return;
        Shown = true;
        // a panel coming up from hidden starts at exactly 0, as every fade in does
        if (group != null && target != null && !target.ActiveSelf) group.Alpha = 0f;
        target?.SetActive(true);
        Start(group, 1f, onShown);
    }

    /// <summary>Fades <paramref name="group"/> out and then deactivates <paramref name="target"/>.</summary>
    public void Hide(SceneObject? target, CanvasGroup? group, Action? onHidden = null)
    {
        if (!Shown && Fading) return;
        Shown = false;
        Start(group, 0f, () =>
        {
            target?.SetActive(false);
            onHidden?.Invoke();
        });
    }

    /// <summary>Cuts to shown or hidden at once, dropping any fade under way.</summary>
    public void Snap(SceneObject? target, CanvasGroup? group, bool shown)
    {
        Stop();
        Shown = shown;
        if (group != null) group.Alpha = shown ? 1f : 0f;
        target?.SetActive(shown);
    }

    public void Stop()
    {
        token++;
        if (running != null) owner.StopRoutine(running);
        running = null;
    }

    void Start(CanvasGroup? group, float to, Action? onEnd)
    {
        Stop();
        var mine = token;
        if (group == null || owner.IsDestroyed || !owner.IsActiveAndEnabled)
        {
            onEnd?.Invoke();
            return;
        }
        running = owner.StartRoutine(Fade(group, to, mine, onEnd));
    }

    IEnumerator Fade(CanvasGroup group, float to, int mine, Action? onEnd)
    {
        var from = group.Alpha;
        var elapsed = 0f;
        while (elapsed < UiUtilities.Duration)
        {
            if (mine != token) yield break;
            group.Alpha = from + (to - from) * Math.Clamp(elapsed / UiUtilities.Duration, 0f, 1f);
            elapsed += owner.Time.DeltaTime;
            yield return null;
        }
        if (mine != token) yield break;
        group.Alpha = to;
        running = null;
        onEnd?.Invoke();
    }
}
