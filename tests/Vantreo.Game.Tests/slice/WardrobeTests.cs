/*
 * Checks the wardrobe's prices, limits and undo in a running town, and how the wardrobe is
 * offered, opened and left. As in the store tests, each test gets its own town and folder. Most
 * tests call Open, which dresses the avatar in a known look before opening, then change items
 * through the Set methods or the colour sliders and read the price, the buttons and the avatar.
 * The others reach the screen through the trigger zones, the action key or the mouse.
 */
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Slice;

/// <summary>
/// The wardrobe in the town: 100 per changed item against the owned look, the wallet asked again when buying,
/// undo and leaving without buying putting the look and the body back, a female body ignoring the beard.
/// </summary>
public sealed class WardrobeTests : IDisposable
{
    readonly string folder = DataFolder.CreateThrowaway("vantreo-wardrobe");
    readonly TownRun run;

    public WardrobeTests()
    {
        run = new TownRun(folder, tutorialDone: true);
        run.Until("loaded", () => run.progress.loaded, 5f);
        run.Until("the loading screen has gone", () => !(run.gm.uIManager!.loadingScreen?.IsOpen ?? false), 30f);
        run.Seconds(0.2f);
    }

    public void Dispose()
    {
        run.Dispose();
        Directory.Delete(folder, true);
    }

    CharacterManagement W => run.gm.characterManagement!;

    CharacterSetup Look => run.player.characterSetup!;

    /// <summary>
    /// Gives the avatar its look before W.Open, as the price compares against the look found at
    /// opening. Beard, accessory and hat start at -1, which is none; the others start at 0, their
    /// first entry. The checks at the end make sure that a test starts at price 0 with nothing to
    /// buy or undo.
    /// </summary>
    void Open(bool female = false)
    {
        run.Step("dress the avatar as owned", () =>
        {
            (Look.isFemale, Look.hair, Look.beard, Look.accessory, Look.hat, Look.shirt, Look.pants, Look.shoes) = (female, 0, -1, -1, -1, 0, 0, 0);
            Look.hairColor = new Color(0.2f, 0.3f, 0.4f, 1f);
            W.Open();
        });
        Assert.True(W.IsOpen);
        Assert.Equal(0, W.price);
        Assert.False(W.canBuy);
        Assert.False(W.canReset);
    }

    /// <summary>
    /// Hat, shirt and shoes each cost 100, so 300 is exactly enough and 299 is one short. Bought,
    /// the hat goes from -1 to 0 and the shirt from 0 to 1, and the wallet is empty; refused,
    /// closing puts the old look back.
    /// </summary>
    [Theory]
    [InlineData(300, true)]
    [InlineData(299, false)]
    public void Three_changed_items_cost_300_and_a_coin_short_cannot_buy(int money, bool buys)
    {
        Open();
        run.Step("change hat, shirt and shoes", () =>
        {
            run.player.SetMoney(money);
            W.SetHat(1);
            W.SetShirt(1);
            W.SetShose(1);
        });
        Assert.Equal(300, W.price);
        Assert.Equal(buys, W.canBuy);
        Assert.Contains("300", W.buyLabel);
        // what the screen shows
        Assert.Equal(buys ? KestButtonState.Normal : KestButtonState.Disabled, W.buy!.State);
        Assert.Equal(KestButtonState.Normal, W.reset!.State);
        Assert.Equal("<sprite name=money>300", W.buyText!.Text);
        // Called in both cases, past the disabled button, so the refusal at 299 has to come from
        // the purchase itself.
        run.Step("buy", () => W.BuyPlayerSetup());
        Assert.Equal(buys ? 0 : 299, run.player.GetPlayerMoneyAmount());
        run.Step("leave", () => W.Close());
        Assert.Equal(buys ? 0 : -1, Look.hat);
        Assert.Equal(buys ? 1 : 0, Look.shirt);
        // The shoes are read from the player's statistics and not from the avatar, to show that a
        // purchase reaches that record too.
        var stats = run.scene.FindComponent<PlayerStatistics>()!;
        Assert.Equal(buys ? 1 : 0, stats.shoes);
    }

    [Fact]
    public void Buying_asks_the_wallet_again()
    {
        Open();
        run.Step("change the hair with enough money", () => { run.player.SetMoney(500); W.SetHair(1); });
        Assert.True(W.canBuy);
        // Money and purchase share one step, so no frame runs between them and canBuy is still
        // true from the 500 seen before. Only a fresh look at the wallet can refuse the 100 with
        // 50 left.
        run.Step("the money goes before the press", () => { run.player.SetMoney(50); W.BuyPlayerSetup(); });
        Assert.Equal(50, run.player.GetPlayerMoneyAmount());
        Assert.False(W.canBuy);
    }

    [Fact]
    public void A_female_body_ignores_beard_changes_and_the_beard_stays_in_its_list()
    {
        Open(female: true);
        Assert.False(W.beard!.row!.ActiveSelf, "no beard row on a female body");
        Assert.Equal((KestButtonState.Selected, KestButtonState.Normal), (W.female!.State, W.male!.State));
        run.Step("step the beard", () => W.SetBeard(1));
        Assert.Equal(0, W.price);
        Assert.Equal(-1, Look.beard);
        run.Step("close", () => W.Close());
        // Opening again dresses the avatar as male with no beard, so the steps below count from
        // -1.
        Open();
        // Fifty steps run past the end of the list, and the index must stop at the last beard. The
        // price is 100 and not 5,000, because it counts items that differ from the owned look and
        // not the steps taken.
        run.Step("step the beard far past its list", () => { for (var i = 0; i < 50; i++) W.SetBeard(1); });
        Assert.Equal(CharacterSetup.BeardCount - 1, Look.beard);
        Assert.Equal(100, W.price);
        // Back at -1 the look equals the owned one again, so the price falls to 0 by itself
        // without an undo.
        run.Step("and far below nothing", () => { for (var i = 0; i < 50; i++) W.SetBeard(-1); });
        Assert.Equal(-1, Look.beard);
        Assert.Equal(0, W.price);
    }

    /// <summary>
    /// The lower limits differ: a hat or an accessory can be taken off, which is -1, while hair,
    /// shirt, pants and shoes must stay at 0 or above. The look opened with is already at these
    /// limits, so stepping down changes nothing and costs nothing.
    /// </summary>
    [Fact]
    public void Hat_and_accessory_go_to_none_while_hair_and_clothes_stop_at_the_first()
    {
        Open();
        run.Step("step everything down", () =>
        {
            W.SetHat(-1); W.SetAccessory(-1); W.SetHair(-1); W.SetShirt(-1); W.SetPants(-1); W.SetShose(-1);
        });
        Assert.Equal((-1, -1, 0, 0, 0, 0), (Look.hat, Look.accessory, Look.hair, Look.shirt, Look.pants, Look.shoes));
        Assert.Equal(0, W.price);
        foreach (var row in new[] { W.hat!, W.accessory!, W.hair!, W.shirt! })
        {
            Assert.Equal(KestButtonState.Disabled, row.previous!.State);
            Assert.Equal(KestButtonState.Normal, row.next!.State);
        }
        Assert.Equal(KestButtonState.Disabled, W.buy!.State);
        Assert.Equal(KestButtonState.Disabled, W.reset!.State);
        // Twenty steps are meant to pass the end of the list. The title counts from one, so the
        // last hat reads as the full count out of the full count.
        run.Step("hats to the last", () => { for (var i = 0; i < 20; i++) W.SetHat(1); });
        Assert.Equal(KestButtonState.Disabled, W.hat!.next!.State);
        Assert.Contains(CharacterSetup.HatCount + " / " + CharacterSetup.HatCount, W.hat.title!.Text);
    }

    [Fact]
    public void A_slider_moved_and_back_costs_nothing()
    {
        Open();
        // The sliders work in tenths: the owned hair colour of 0.2, 0.3 and 0.4 shows as 2, 3 and
        // 4, and moving red to 7 gives 0.7.
        Assert.Equal((2, 3, 4), (W.R, W.G, W.B));
        run.Step("move red", () => { W.R = 7; W.ChangeColor(); });
        Assert.Equal(100, W.price);
        Assert.Equal(0.7f, Look.hairColor.R, 3);
        // The price goes by the colour reached and not by the movement, so returning to 2 must
        // also clear the undo.
        run.Step("and back", () => { W.R = 2; W.ChangeColor(); });
        Assert.Equal(0, W.price);
        Assert.False(W.canReset);
    }

    [Fact]
    public void Switching_body_and_leaving_without_buying_restores_the_look_and_the_body()
    {
        run.Step("money enough", () => run.player.SetMoney(10_000));
        Open();
        run.Step("pick a shirt and a hat, then a female body", () =>
        {
            W.SetShirt(2);
            W.SetHat(1);
            W.R = 9; W.ChangeColor();
            // The body switch comes last, after a shirt, a hat and a colour were picked, so it
            // also shows what becomes of earlier choices. Hat and accessory end at their first
            // entry, the colour still counts, and the price of 300 leaves nothing for the shirt or
            // the body itself.
            W.SetFemale();
        });
        Assert.True(Look.isFemale);
        Assert.Equal((0, 0), (Look.hat, Look.accessory));
        // hat and accessory from none to the first, and the colour; the beard does not count on a female body
        Assert.Equal(300, W.price);
        run.Step("leave without buying", () => W.Close());
        Assert.False(Look.isFemale);
        Assert.Equal((-1, -1, 0, -1), (Look.hat, Look.accessory, Look.shirt, Look.beard));
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 1f), Look.hairColor);
        Assert.Equal(10_000, run.player.GetPlayerMoneyAmount());

        // The second half takes the other way back: undo restores the body while the screen stays
        // open, where the first half restored it by closing.
        Open();
        run.Step("female again, then undo", () => { W.SetFemale(); W.ResetPlayerSetup(); });
        Assert.False(Look.isFemale);
        Assert.Equal(0, W.price);
    }

    [Fact]
    public void The_action_button_opens_the_screen_with_the_whole_avatar_in_view_beside_it_and_leave_closes_it()
    {
        var wardrobe = Spot("wardrobe");
        run.Step("walk into the wardrobe", () => run.player.Teleport(wardrobe.Transform, true));
        run.Until("the wardrobe is offered", () => run.gm.characterManagementTrigger == wardrobe, 3f);
        run.Step("press the action key", () => run.host.Runtime.Input.TapKey(Key.G));
        run.Until("the wardrobe is open", () => run.gm.uIManager!.characterPanel!.IsOpen && !(run.gm.uIManager.loadingScreen?.IsOpen ?? false), 10f);
        Assert.Equal(Player.Action.CharacterManagement, run.player.action);
        // Gives the camera time to reach its place before the avatar's position on screen is
        // measured.
        run.Seconds(2f);
        var cam = run.scene.FindComponent<CameraController>()!.cam!;
        // Two probe points stand for the whole avatar: 0.05 above the player's position for the
        // feet and 1.75 above it for the head.
        var feet = run.player.Transform.Position + new System.Numerics.Vector3(0f, 0.05f, 0f);
        var head = run.player.Transform.Position + new System.Numerics.Vector3(0f, 1.75f, 0f);
        Assert.True(cam.IsOnScreen(feet) && cam.IsOnScreen(head), "the avatar stands in view from head to feet");
        // right of the side panel, which ends about half-way across a 1920-wide layout
        var x = cam.WorldToScreenPoint(head).X / cam.PixelRect.Width;
        // The head's position as a share of the view's width: on a 1920-wide view this means
        // between 1056 and 1728 pixels from the left.
        Assert.InRange(x, 0.55f, 0.9f);

        run.Step("leave", () => W.Leave());
        run.Until("back on foot", () => run.player.action == Player.Action.None && !run.gm.uIManager!.characterPanel!.IsOpen, 10f);
    }

    [Fact]
    public void The_screen_works_with_the_mouse()
    {
        run.Step("money enough", () => run.player.SetMoney(1000));
        var wardrobe = Spot("wardrobe");
        // Sets the trigger by hand and skips the walk, as this test is about the mouse and not
        // about the zone.
        run.Step("into the wardrobe", () => { run.gm.characterManagementTrigger = wardrobe; run.gm.ToggleCharacterManagement(); });
        run.Seconds(1f);
        // Open is not used here, so the hat worn at the start is read and not assumed.
        var hat = Look.hat;
        Click(W.hat!.next!.targetRectTransform!);
        Assert.Equal(hat + 1, Look.hat);
        Assert.Equal(100, W.price);
        Click(W.buy!.targetRectTransform!);
        Assert.Equal(900, run.player.GetPlayerMoneyAmount());
    }

    /// <summary>
    /// Pointing and clicking are separate steps, so the pointer is already over the target when the
    /// click arrives. The short wait at the end lets the click take effect before the caller
    /// checks.
    /// </summary>
    void Click(UiRect r)
    {
        var input = run.host.Runtime.Input;
        run.Step("point", () => input.SetMousePosition(r.ScreenCenter));
        // press and release between two frames, as a quick click in the window arrives
        run.Step("click", () =>
        {
            input.QueueMouseButton(MouseButton.Left, true);
            input.QueueMouseButton(MouseButton.Left, false);
        });
        run.Seconds(0.1f);
    }

    /// <summary>
    /// Inactive objects are searched but then filtered out, so a spot in a closed place is not
    /// picked; with no active spot of that name First throws.
    /// </summary>
    CharacterManagementTrigger Spot(string name) =>
        run.scene.FindComponents<CharacterManagementTrigger>(true).First(t => t.SceneObject.Name == name && t.SceneObject.ActiveInHierarchy);

    [Fact]
    public void The_home_wardrobe_offers_itself_and_a_bed_overlapping_it_by_day_does_not_take_it_away()
    {
        var wardrobe = Spot("wardrobe");
        run.Step("walk into the wardrobe", () => run.player.Teleport(wardrobe.Transform, true));
        run.Until("the wardrobe is offered", () => run.gm.characterManagementTrigger == wardrobe, 3f);
        var bed = Spot("bed");
        run.Step("a bed zone by day around the same spot", () =>
        {
            // The case only means something by day, when the bed has nothing to offer, so the
            // clock is checked first. Stay and Leave are then called directly, and neither may
            // clear an offer that belongs to the wardrobe.
            Assert.False(run.gm.gametime!.IsNight);
            bed.Stay();
        });
        Assert.Same(wardrobe, run.gm.characterManagementTrigger);
        run.Step("leaving the bed", () => bed.Leave());
        Assert.Same(wardrobe, run.gm.characterManagementTrigger);
    }

    [Fact]
    public void A_bed_is_offered_only_at_night()
    {
        var bed = Spot("bed");
        run.Step("walk to the bed by day", () => run.player.Teleport(bed.Transform, true));
        run.Seconds(0.5f);
        Assert.Null(run.gm.characterManagementTrigger);
        // The player stays where he is while the clock jumps, so the bed has to offer itself to
        // someone already in its zone and not only on entering.
        run.JumpClock(23f);
        run.Until("night falls", () => run.gm.gametime!.IsNight, 5f);
        run.Until("the bed is offered", () => run.gm.characterManagementTrigger == bed, 3f);
    }
    [Fact]
    public void The_town_markers_leave_the_view_while_the_wardrobe_is_up_and_come_back_after()
    {
        // The list is fixed before the wardrobe opens, so the same markers are compared before,
        // during and after.
        var markers = run.scene.FindComponents<PlaceMarker>(true).Where(m => m.SceneObject.ActiveInHierarchy && m.billboard != null).ToList();
        Assert.NotEmpty(markers);
        // At least one marker must be visible at the start, or finding none later would prove
        // nothing.
        Assert.Contains(markers, m => m.billboard!.Enabled);
        run.Step("into the wardrobe", () => run.gm.ToggleCharacterManagement());
        run.Seconds(0.2f);
        Assert.Equal(Player.Action.CharacterManagement, run.player.action);
        Assert.DoesNotContain(markers, m => m.billboard!.Enabled);
        // the home's badge too
        Assert.DoesNotContain(markers, m => m.badge is { Enabled: true } b && b.Color.A > 0f);
        // The same call leads in and out, and the last check makes sure that the markers were only
        // hidden for the time in between.
        run.Step("out of the wardrobe", () => run.gm.ToggleCharacterManagement());
        run.Seconds(0.2f);
        Assert.Contains(markers, m => m.billboard!.Enabled);
    }
}
