using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The wardrobe: steps through the outfit presets on the avatar, prices the changes against the look the player
/// owns, buys them or puts the owned look back (body type included) when undone or left without buying.
/// </summary>
public class CharacterManagement : GameComponent
{
    public const int PricePerItem = 100;
    public const string OutfitReason = "Outfit.";

    /// <summary>A look as the wardrobe compares it.</summary>
    public readonly record struct Look(bool isFemale, int hair, int beard, int accessory, int hat, int shirt, int pants, int shoes, Color hairColor);

    public bool IsOpen;

    /// <summary>The screen on the panels canvas (the UI manager's character panel).</summary>
    public MenuPanel? panel;
    public UISelection? hair, beard, accessory, hat, shirt, pants, shoes;
    public KestButton? male, female, buy, reset;
    public UiText? buyText, priceText;
    /// <summary>The hair colour sliders on the screen (0..10, whole steps).</summary>
    public UiSlider? sliderR, sliderG, sliderB;

    /// <summary>The look the player owns (last bought or loaded).</summary>
    public Look owned;

    /// <summary>Hair colour sliders, 0..10 each.</summary>
    public int R, G, B;

    public int price;
    public bool canBuy, canReset;
    public string buyLabel = "";

    CharacterSetup? Setup => Game?.player?.characterSetup;

    PlayerControlls? Player => Game?.player;

    static Look Of(CharacterSetup s) => new(s.isFemale, s.hair, s.beard, s.accessory, s.hat, s.shirt, s.pants, s.shoes, s.hairColor);

    public void Open()
    {
        var s = Setup;
        if (s == null) return;
        IsOpen = true;
        panel?.Open();
        owned = Of(s);
        SetSliders(owned.hairColor);
        UpdatePanel();
    }

    public void Close()
    {
        if (!IsOpen) return;
        ResetPlayerSetup(false);
        Game?.progressManager?.SaveGame();
        IsOpen = false;
        panel?.Close();
    }

    public void SetHair(int i) => Step(s => s.hair += i);
    public void SetBeard(int i) => Step(s => { if (!s.isFemale) s.beard += i; });
    public void SetAccessory(int i) => Step(s => s.accessory += i);
    public void SetHat(int i) => Step(s => s.hat += i);
    public void SetShirt(int i) => Step(s => s.shirt += i);
    public void SetPants(int i) => Step(s => s.pants += i);
    public void SetShose(int i) => Step(s => s.shoes += i);

    public void SetMale() => SetBody(false);
    public void SetFemale() => SetBody(true);

    void SetBody(bool female)
    {
        Step(s =>
        {
            s.hair = s.beard = s.accessory = s.hat = s.shirt = s.pants = s.shoes = 0;
            s.isFemale = female;
        });
    }

    /// <summary>A slider moved: the new hair colour goes onto the avatar.</summary>
    public void ChangeColor()
    {
        var s = Setup;
        if (s == null) return;
        PlaySound("Click");
        s.hairColor = SliderColor;
        UpdatePanel();
    }

    Color SliderColor => new(Math.Clamp(R, 0, 10) / 10f, Math.Clamp(G, 0, 10) / 10f, Math.Clamp(B, 0, 10) / 10f, 1f);

    void SetSliders(Color c)
    {
        R = (int)MathF.Round(c.R * 10f);
        G = (int)MathF.Round(c.G * 10f);
        B = (int)MathF.Round(c.B * 10f);
        // the screen's sliders follow without calling back into the colour change
        sliderR?.SetValueWithoutNotify(R);
        sliderG?.SetValueWithoutNotify(G);
        sliderB?.SetValueWithoutNotify(B);
    }

    /// <summary>A screen slider moved (0 red, 1 green, 2 blue).</summary>
    public void SliderMoved(int channel, float value)
    {
        var v = Math.Clamp((int)MathF.Round(value), 0, 10);
        if (channel == 0) R = v;
        else if (channel == 1) G = v;
        else B = v;
        ChangeColor();
    }

    /// <summary>A step button beside a slider (keys and pad reach these; the sliders themselves take the pointer).</summary>
    public void StepSlider(int channel, int step)
    {
        var now = channel == 0 ? R : channel == 1 ? G : B;
        var v = Math.Clamp(now + step, 0, 10);
        if (v == now) return;
        var slider = channel == 0 ? sliderR : channel == 1 ? sliderG : sliderB;
        slider?.SetValueWithoutNotify(v);
        SliderMoved(channel, v);
    }

    void Step(Action<CharacterSetup> change)
    {
        var s = Setup;
        if (s == null || !IsOpen) return;
        PlaySound("Click");
        change(s);
        UpdatePanel();
    }

    /// <summary>Applies the look and works out the price and which buttons can be pressed.</summary>
    public void UpdatePanel()
    {
        var s = Setup;
        if (s == null) return;
        s.Change();
        var changes = ChangedItems(Of(s));
        price = PricePerItem * changes;
        canReset = changes > 0;
        canBuy = changes > 0 && (Player?.GetPlayerMoneyAmount() ?? 0) >= price;
        buyLabel = "<sprite name=money>" + UiUtilities.ConvertToUnit(price);
        ShowScreen(s);
    }

    /// <summary>Buttons, titles and labels of the screen for the look on the avatar.</summary>
    void ShowScreen(CharacterSetup s)
    {
        SetState(male, s.isFemale ? KestButtonState.Normal : KestButtonState.Selected);
        SetState(female, s.isFemale ? KestButtonState.Selected : KestButtonState.Normal);
        beard?.Show(!s.isFemale);
        hair?.Show("HAIR", s.hair, 0, CharacterSetup.HairCount);
        beard?.Show("BEARD", s.beard, -1, CharacterSetup.BeardCount);
        accessory?.Show("ACCESSORY", s.accessory, -1, CharacterSetup.AccessoryCount);
        hat?.Show("HAT", s.hat, -1, CharacterSetup.HatCount);
        shirt?.Show("SHIRT", s.shirt, 0, CharacterSetup.ShirtCount);
        pants?.Show("PANTS", s.pants, 0, CharacterSetup.PantsCount);
        shoes?.Show("SHOES", s.shoes, 0, CharacterSetup.ShoesCount);
        SetState(reset, canReset ? KestButtonState.Normal : KestButtonState.Disabled);
        SetState(buy, canBuy ? KestButtonState.Normal : KestButtonState.Disabled);
        if (buyText != null) buyText.Text = buyLabel;
        if (priceText != null) priceText.Text = price == 0 ? "" : "<size=24>" + price / PricePerItem + " changed, " + UiUtilities.ConvertToUnit(PricePerItem) + " each";
    }

    static void SetState(KestButton? b, KestButtonState state)
    {
        if (b != null) b.State = state;
    }

    /// <summary>The screen's leave button: out of the wardrobe the way the action button goes.</summary>
    public void Leave()
    {
        if (!IsOpen) return;
        Game?.EnterCharacterManagement();
    }

    /// <summary>Items that differ from the owned look: the beard only on a male body, the body type itself when switched.</summary>
    public int ChangedItems(Look now)
    {
        var n = 0;
        if (now.hair != owned.hair) n++;
        if (now.accessory != owned.accessory) n++;
        if (now.hat != owned.hat) n++;
        if (now.shirt != owned.shirt) n++;
        if (now.pants != owned.pants) n++;
        if (now.shoes != owned.shoes) n++;
        if (!now.isFemale && now.beard != owned.beard) n++;
        var c = now.hairColor;
        var o = owned.hairColor;
        var d = (c.R - o.R) * (c.R - o.R) + (c.G - o.G) * (c.G - o.G) + (c.B - o.B) * (c.B - o.B) + (c.A - o.A) * (c.A - o.A);
        if (d >= 1e-10f) n++;
        return n;
    }

    public void BuyPlayerSetup()
    {
        var s = Setup;
        var p = Player;
        if (s == null || p == null || !IsOpen) return;
        PlaySound("Click");
        UpdatePanel();
        // the wallet is asked again here: the button may still show from before the money changed
        if (!canBuy) return;
        var paid = price;
        owned = Of(s);
        p.SubtractMoney(paid);
        if (Scene.FindComponent<PlayerStatistics>() is { } stats) s.Store(stats);
        Game?.uIManager?.MoneyNotification(-paid, OutfitReason);
        Game?.progressManager?.SaveGame();
        UpdatePanel();
    }

    public void ResetPlayerSetup() => ResetPlayerSetup(true);

    /// <summary>Puts the owned look back, body type included (switching body and leaving must not keep a free change).</summary>
    void ResetPlayerSetup(bool click)
    {
        var s = Setup;
        if (s == null) return;
        if (click) PlaySound("Click");
        s.isFemale = owned.isFemale;
        (s.hair, s.beard, s.accessory, s.hat, s.shirt, s.pants, s.shoes) = (owned.hair, owned.beard, owned.accessory, owned.hat, owned.shirt, owned.pants, owned.shoes);
        s.hairColor = owned.hairColor;
        SetSliders(owned.hairColor);
        UpdatePanel();
    }

    static void PlaySound(string name) => UiUtilities.Instance?.PlaySound(name);
}
