using System.Globalization;
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The desktop's rewarded video: there is no advertising network, so a "show" is a short clip of the game's own,
/// full screen over everything and modal (nothing under it can be pressed), with a countdown and a close button.
/// Watched to the end it reports <see cref="AdShowCompletion.Completed"/>; closed early (the button, or Back, which
/// the UI manager turns into <see cref="Close"/>),
/// <see cref="AdShowCompletion.Skipped"/>. Tests set <see cref="mode"/> to play a unit that never loads or a show that fails.
/// Every answer comes a frame or more later through a timer, never from inside the call that asked.
/// </summary>
public class AdClip : Component, IRewardedAds, IUiPanel
{
    public enum Mode
    {
        /// <summary>Units load and shows play.</summary>
        Ready,
        /// <summary>Every load fails.</summary>
        NotLoaded,
        /// <summary>Units load but every show fails.</summary>
        Failed,
    }

    public const float DefaultLength = 5f;

    public Mode mode = Mode.Ready;
    /// <summary>Every initialisation fails.</summary>
    public bool initFails;
    /// <summary>Seconds a load takes.</summary>
    public float loadSeconds = 0.5f;
    /// <summary>Seconds the clip runs.</summary>
    public float length = DefaultLength;

    public SceneObject? mainPanel;
    public UiRect? picture;
    public UiImage? pictureImage;
    public UiText? caption, countdownText;
    public UiImage? progress;
    public KestButton? closeButton;
    /// <summary>The game's own pictures the clip pans over (the loading screen's); a plain sky without them.</summary>
    public readonly List<Sprite> pictures = new();
    public readonly List<string> captions = new();

    public bool IsOpen { get; private set; }
    /// <summary>Seconds into the running clip.</summary>
    public float elapsed;
    /// <summary>Loads asked for and shows started, for tests.</summary>
    public int loads, shows;

    readonly HashSet<string> loaded = new();
    IRewardedAdsListener? showing;
    string showingUnit = "";
    int shownSecond = -1, shownLine = -1;

    protected override void OnCreate()
    {
        mainPanel?.SetActive(false);
        if (closeButton != null) closeButton.onClick = Skip;
    }

    public void Initialize(string gameId, bool testMode, IRewardedAdsListener listener) =>
        Delay(() =>
        {
            if (initFails) listener.OnInitializationFailed("the advertising service did not start");
            else listener.OnInitializationComplete();
        }, 0f);

    public void Load(string unit, IRewardedAdsListener listener)
    {
        loads++;
        Delay(() =>
        {
            if (mode == Mode.NotLoaded)
            {
                loaded.Remove(unit);
                listener.OnUnitFailedToLoad(unit, "no advertisement to show");
                return;
            }
            loaded.Add(unit);
            listener.OnUnitLoaded(unit);
        }, loadSeconds);
    }

    public void Show(string unit, IRewardedAdsListener listener)
    {
        if (IsOpen || mode == Mode.Failed || !loaded.Remove(unit))
        {
            var why = IsOpen ? "another advertisement is showing" : mode == Mode.Failed ? "the advertisement could not be played" : "no advertisement is loaded";
            Delay(() => listener.OnShowFailure(unit, why), 0f);
            return;
        }
        shows++;
        showing = listener;
        showingUnit = unit;
        Open();
        Delay(() => listener.OnShowStart(unit), 0f);
    }

    public static readonly string[] DefaultCaptions =
    [
        "<b><size=120>VANTREO</b>",
        "<b>Deliver. Race. Earn.</b>\n<size=60>Jobs and race events all over the coastal town",
        "<b>Tune it, paint it, own it.</b>\n<size=60>Upgrades, wheels and paint at the tuning garage",
        "<b><size=120>VANTREO</b>\n<size=60>Keep driving!",
    ];

    /// <summary>
    /// The clip's screen on <paramref name="canvas"/> (the overlay, so it covers the loading screen and the dialog):
    /// a black backdrop that takes every press, the picture, a caption band, the countdown with its ring and the
    /// close button in the top right corner, the progress line along the bottom.
    /// </summary>
    public static AdClip Build(SceneObject canvas, IEnumerable<Sprite> pictures)
    {
        var holder = UiPanels.Stretched(canvas, "RewardedVideo");
        var main = UiPanels.Stretched(holder.SceneObject, "MainPanel");
        UiPanels.Image(main, Color.Black);
        // a backdrop button swallows presses meant for what lies under the clip
        main.SceneObject.AddComponent<UiButton>();
        var picRect = UiPanels.Stretched(main.SceneObject, "Picture");
        var list = pictures.ToList();
        var pic = UiPanels.Image(picRect, list.Count > 0 ? Color.White : new Color(0.36f, 0.56f, 0.78f, 1f));
        var shade = UiPanels.Rect(main.SceneObject, "CaptionBand", new Vector2(0.5f, 0f), new Vector2(1920f, 300f), new Vector2(0f, 40f), new Vector2(0.5f, 0f));
        UiPanels.Image(shade, UiPanels.Shade);
        var caption = UiPanels.Text(shade.SceneObject, "Caption", "", 72f);
        var badge = UiPanels.Rect(main.SceneObject, "Badge", new Vector2(0f, 1f), new Vector2(150f, 64f), new Vector2(40f, -40f), new Vector2(0f, 1f));
        UiPanels.Image(badge, new Color(1f, 0.83f, 0f, 1f));
        UiPanels.Text(badge.SceneObject, "Label", "<b>AD", 40f).Color = Color.Black;
        var ring = UiPanels.Rect(main.SceneObject, "Countdown", new Vector2(1f, 1f), new Vector2(110f, 110f), new Vector2(-230f, -95f));
        UiPanels.Image(ring, UiPanels.Shade);
        var count = UiPanels.Text(ring.SceneObject, "Seconds", "5", 56f);
        var close = UiPanels.LabelButton(main.SceneObject, "Close", "X", new Vector2(1f, 1f), new Vector2(110f, 110f), new Vector2(-95f, -95f), null, true, 56f);
        var line = UiPanels.Rect(main.SceneObject, "Progress", new Vector2(0.5f, 0f), new Vector2(1920f, 14f), default, new Vector2(0.5f, 0f));
        var bar = UiPanels.Image(line, new Color(1f, 0.83f, 0f, 1f));
        bar.Type = UiImageType.Filled;
        bar.FillMethod = UiFillMethod.Horizontal;
        bar.FillAmount = 0f;
        var clip = holder.SceneObject.AddComponent<AdClip>(c =>
        {
            c.mainPanel = main.SceneObject;
            c.picture = picRect;
            c.pictureImage = pic;
            c.caption = caption;
            c.countdownText = count;
            c.progress = bar;
            c.closeButton = close;
            c.pictures.AddRange(list);
            c.captions.AddRange(DefaultCaptions);
        });
        return clip;
    }

    /// <summary>Opens the clip from its start (the show does this).</summary>
    public void Open()
    {
        elapsed = 0f;
        shownSecond = shownLine = -1;
        IsOpen = true;
        mainPanel?.SetActive(true);
        Draw();
    }

    /// <summary>Hides the clip without an answer; a running show ends as skipped.</summary>
    public void Close()
    {
        if (showing != null) Finish(AdShowCompletion.Skipped);
        else Hide();
    }

    /// <summary>The close button: the clip ends before its end.</summary>
    public void Skip()
    {
        if (IsOpen) Finish(AdShowCompletion.Skipped);
    }

    protected override void OnFrame()
    {
        if (!IsOpen) return;
        elapsed += Time.DeltaTime;
        if (elapsed >= length)
        {
            Finish(AdShowCompletion.Completed);
            return;
        }
        Draw();
    }

    void Finish(AdShowCompletion completion)
    {
        var listener = showing;
        var unit = showingUnit;
        showing = null;
        Hide();
        if (listener != null) Delay(() => listener.OnShowComplete(unit, completion), 0f);
    }

    void Hide()
    {
        IsOpen = false;
        mainPanel?.SetActive(false);
    }

    /// <summary>Seconds left, counted up to the next whole second (5 at the start, 1 in the last second).</summary>
    public int SecondsLeft => Math.Max(0, (int)MathF.Ceiling(length - elapsed));

    void Draw()
    {
        var t = length > 0f ? Math.Clamp(elapsed / length, 0f, 1f) : 1f;
        if (progress != null) progress.FillAmount = t;
        var left = SecondsLeft;
        if (left != shownSecond)
        {
            shownSecond = left;
            if (countdownText != null) countdownText.Text = left.ToString(CultureInfo.InvariantCulture);
        }
        // the pictures follow each other, each drifting slowly and growing a little
        var count = pictures.Count;
        if (count > 0 && pictureImage != null)
        {
            var slot = Math.Min(count - 1, (int)(t * count));
            pictureImage.Sprite = pictures[slot];
            var local = t * count - slot;
            if (picture != null)
            {
                picture.Scale = new Vector2(1.06f + 0.08f * local);
                picture.AnchoredPosition = new Vector2((slot % 2 == 0 ? -1f : 1f) * (40f * local - 20f), 0f);
            }
        }
        if (captions.Count > 0 && caption != null)
        {
            var line = Math.Min(captions.Count - 1, (int)(t * captions.Count));
            if (line != shownLine)
            {
                shownLine = line;
                caption.Text = captions[line];
            }
        }
    }
}
