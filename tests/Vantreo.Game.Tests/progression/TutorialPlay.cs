using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Tests.Slice;

namespace Vantreo.Game.Tests.Progression;

/// <summary>
/// A new player in the real town going through the tutorial with the keys and by clicking the control the highlight
/// frame sits on. Between places the car is brought to the place's zone (the scripted drive, as in the other town
/// scenarios); everything done there is a key or a click. Every dialog is recorded; <see cref="Ok"/> answers one.
/// </summary>
sealed class TutorialPlay : IDisposable
{
    public readonly string folder;
    public readonly TownRun run;
    public readonly List<(string? title, string? text)> dialogs = new();
    NotificationDialog.Request? lastShown;

    public TutorialPlay(string folder, bool tutorialDone = false)
    {
        this.folder = folder;
        run = new TownRun(folder, tutorialDone: tutorialDone);
        Until("the game is loaded", () => run.progress.loaded, 5f);
        Until("the first loading screen is gone", () => !(Ui.loadingScreen?.IsOpen ?? false), 30f);
    }

    public GameManager gm => run.gm;
    public UIManager Ui => run.gm.uIManager!;
    public TutorialManager Tutorial => run.gm.tutorialManager!;
    public PlayerControlls Player => run.player;
    public NotificationDialog Dialog => Ui.notificationDialog!;
    public bool SaveExists => File.Exists(run.progress.LocalPath);

    public void Dispose() => run.Dispose();

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            run.host.Frames(1);
            var showing = Dialog.Showing;
            if (showing != null && !ReferenceEquals(showing, lastShown))
            {
                lastShown = showing;
                dialogs.Add((showing.title, showing.description));
            }
        }
    }

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / run.host.FrameTime));

    public void Until(string what, Func<bool> condition, float timeout = 15f)
    {
        var frames = (int)MathF.Ceiling(timeout / run.host.FrameTime);
        for (var i = 0; i < frames && !condition(); i++) Frames(1);
        if (!condition())
            throw new Xunit.Sdk.XunitException($"timed out waiting for: {what} (step {Tutorial.step}, action {Player.action}, condition {Player.condition}, " +
                $"car {gm.car?.Name} speed {gm.car?.speed:0.0}, canEnter {Player.canEnterInVehicle}, restricted {gm.inputManager?.playerIsRestrictedToEnterTheVehicle}, " +
                $"garage {gm.garageTrigger != null}, highlight rule {Tutorial.meetRequirement} on {Tutorial.i} ({Tutorial.CurrentTarget()?.SceneObject.Name} shown {Tutorial.CurrentTarget()?.SceneObject.ActiveInHierarchy}), player at {Player.Transform.Position}, dialog '{Dialog.Showing?.title}', dialogs: {string.Join(" | ", dialogs.Select(d => d.title))})");
    }

    public void Key(Key key)
    {
        run.Input.TapKey(key);
        Frames(2);
    }

    /// <summary>Waits for the dialog titled <paramref name="title"/> and presses Enter on it.</summary>
    public void Ok(string title)
    {
        Until($"the dialog \"{title}\"", () => Dialog.Showing?.title == title);
        Key(Engine.Key.Enter);
        Until($"the dialog \"{title}\" has gone", () => Dialog.Showing?.title != title, 3f);
    }

    /// <summary>Waits for the tutorial to reach a step.</summary>
    public void Step(int step, float timeout = 15f) => Until($"tutorial step {step}", () => Tutorial.step == step, timeout);

    /// <summary>Waits until the frame shows on <paramref name="control"/> (and nothing covers the screen), then clicks it with the mouse.</summary>
    public void ClickHighlighted(Component? control, string what)
    {
        var rect = control?.SceneObject.GetComponent<UiRect>() ?? throw new Xunit.Sdk.XunitException($"no control for {what}");
        Until($"the highlight on {what}", () => Tutorial.HighlightedTarget == rect && !(Ui.loadingScreen?.IsOpen ?? false), 10f);
        // the frame lies around the control it points at (once a sliding panel has come to rest)
        var frame = Tutorial.highlight!;
        Until($"the frame around {what}", () => frame.ContainsScreenPoint(rect.ScreenCenter)
            && frame.CanvasBounds.Size.X > 0f && rect.Canvas is { } c && frame.CanvasBounds.Size.X * frame.Canvas!.ScaleFactor >= rect.CanvasBounds.Size.X * c.ScaleFactor, 2f);
        Click(rect);
    }

    /// <summary>A mouse click on a control.</summary>
    public void Click(UiRect rect)
    {
        var at = rect.ScreenCenter;
        run.Input.SetPointer(0, at, true);
        Frames(1);
        run.Input.SetPointer(0, at, false);
        Frames(2);
    }

    /// <summary>The scripted drive: the driven car put down in a zone, facing its way.</summary>
    public void BringCarTo(Transform zone)
    {
        var car = gm.car!;
        var start = Time();
        run.Step("drive there", () => car.Teleport(zone.Position + Vector3.UnitY * 0.4f, zone.EulerAngles.Y, null));
        Until("the car has arrived", () => !gm.IsTeleporting(car.Body!) && Time() > start + 0.5f, 5f);
    }

    float Time() => run.host.Runtime.Clock.Time;

    /// <summary>The scripted walk: the avatar put down in a zone.</summary>
    public void BringPlayerTo(Transform zone)
    {
        run.Step("walk there", () => Player.Teleport(zone, true));
        Seconds(0.5f);
    }
}
