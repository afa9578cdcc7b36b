using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The desktop's interactive sign-in: asks a new player to name the local profile. "Sign in" (or Enter) answers with
/// the name, "Cancel" answers nothing; the sign-in button stays disabled until the name is one the profile takes.
/// </summary>
public class SignInPanel : MenuPanel
{
    public const string Title = "Sign in";
    public const string Description = "Name your player profile. Signed in, your progress is kept in the cloud folder and comes back on every start.";

    public UiTextField? nameField;
    public KestButton? signIn, cancel;

    Action<string?>? answer;

    /// <summary>Opens the panel; <paramref name="then"/> gets the name, or null when the player cancels.</summary>
    public void Ask(Action<string?> then)
    {
        // a question still open is answered as cancelled: only one sign-in waits at a time
        answer?.Invoke(null);
        answer = then;
        Open();
        nameField?.Focus();
        Refresh();
    }

    public string EnteredName => (nameField?.Text ?? "").Trim();

    public bool CanSignIn => LocalProfileGameServices.ValidName(EnteredName);

    public void Refresh()
    {
        if (signIn != null) signIn.State = CanSignIn ? KestButtonState.Normal : KestButtonState.Disabled;
    }

    public void SignIn()
    {
        if (answer == null || !CanSignIn) return;
        UiUtilities.Instance?.PlaySound("Click");
        Answer(EnteredName);
    }

    public void Cancel()
    {
        if (answer == null) return;
        UiUtilities.Instance?.PlaySound("Click");
        Answer(null);
    }

    void Answer(string? name)
    {
        var then = answer;
        answer = null;
        nameField?.Blur();
        Close();
        then?.Invoke(name);
    }

    /// <summary>The panel on the start menu's overlay, under the dialog.</summary>
    public static SignInPanel Build(SceneObject canvas)
    {
        SignInPanel? panel = null;
        panel = UiPanels.Screen<SignInPanel>(canvas, "SignInPanel", new Vector2(1000f, 520f));
        var body = panel.mainPanelRectTransform!.SceneObject;
        UiPanels.Text(UiPanels.Rect(body, "Title", new Vector2(0.5f, 1f), new Vector2(940f, 80f), new Vector2(0f, -20f)).SceneObject, "Text", Title, 48f);
        UiPanels.Text(UiPanels.Rect(body, "Description", new Vector2(0.5f, 1f), new Vector2(900f, 110f), new Vector2(0f, -105f)).SceneObject, "Text", Description, 28f);
        var box = UiPanels.Rect(body, "Name", new Vector2(0.5f, 1f), new Vector2(700f, 90f), new Vector2(0f, -235f));
        UiPanels.Image(box, new Color(1f, 1f, 1f, 0.12f));
        var shown = UiPanels.Text(box.SceneObject, "Text", "", 40f, TextAlign.Left);
        shown.Wrap = false;
        shown.Rect.Stretch(24f, 0f, 24f, 0f);
        var placeholder = UiPanels.Text(box.SceneObject, "Placeholder", "Your name", 40f, TextAlign.Left);
        placeholder.Color = new Color(1f, 1f, 1f, 0.4f);
        placeholder.Rect.Stretch(24f, 0f, 24f, 0f);
        var field = box.SceneObject.AddComponent<UiTextField>(f =>
        {
            f.TextComponent = shown;
            f.Placeholder = placeholder;
            f.CharacterLimit = LocalProfileGameServices.MaxNameLength;
            f.CharacterFilter = LocalProfileGameServices.NameCharacter;
            f.TintByState = false;
        });
        field.ValueChanged += _ => panel.Refresh();
        field.Submitted += _ => panel.SignIn();
        panel.nameField = field;
        panel.signIn = UiPanels.LabelButton(body, "SignIn", "Sign in", new Vector2(0.5f, 0f), new Vector2(360f, 90f), new Vector2(200f, 40f), panel.SignIn);
        panel.cancel = UiPanels.LabelButton(body, "Cancel", "Cancel", new Vector2(0.5f, 0f), new Vector2(360f, 90f), new Vector2(-200f, 40f), panel.Cancel, true);
        panel.mainPanel!.SetActive(false);
        return panel;
    }
}
