/*
 * Drives GarageControllerNew through its button handlers and checks paging, buying, the stat bars,
 * paint locks and ad rewards. Open builds the cars and widgets, wires them to the controller by
 * hand and steps one frame so that the garage starts up. Whatever the start depends on, such as
 * the balance or the selected car, has to be in the preference store before Open is called. The
 * returned Screen keeps the references the tests inspect, and saved values are read back from the
 * kit's store.
 */
using Host;

namespace Game.Tests.Garage;

public sealed class GarageControllerNewTests : IDisposable
{
    private readonly PaintKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private sealed class Screen
    {
        public GarageControllerNew Garage = null!;
        public SceneObject Prev = null!, Next = null!, Buy = null!, Select = null!, Selected = null!, Price = null!, Dialog = null!, Panel = null!;
        public SceneObject[] ColourButtons = [], SkinButtons = [];
        public PlayerMoneyNew Wallet = null!;
        public UiImage SpeedBar = null!, RpmBar = null!;
        public CarColor Paint(int n) => Garage.cars[n].GetComponent<CarColor>()!;
    }

    /// <summary>A garage of racer/police cars with the given top speeds and RPM limits, opened by one frame.</summary>
    private Screen Open(float[]? speeds = null, float[]? rpms = null, int[]? prices = null, bool wallet = true)
    {
        speeds ??= [150f, 200f, 170f, 220f];
        rpms ??= [5000f, 7000f, 6000f, 8000f];
        var s = new Screen();
        var host = _kit.Host;
        // Components are added before their fields are assigned, so all creation and wiring sits
        // in one build scope, ahead of the first frame.
        using (host.BeginBuild())
        {
            s.ColourButtons = _kit.Buttons("Colour", 4);
            s.SkinButtons = _kit.Buttons("Skin", 3);
            s.Panel = _kit.Panel;
            var cars = new SceneObject[speeds.Length];
            for (int i = 0; i < cars.Length; i++)
            {
                // Even indexes are racers with four colours and three skins, which share the same
                // button arrays. Odd indexes are police cars with one colour, no skins and no
                // buttons.
                bool racer = i % 2 == 0;
                var paint = _kit.Car(i, isPlayer: true, isGarage: true, colors: racer ? 4 : 1, skins: racer ? 3 : 0,
                    racer ? s.ColourButtons : [], racer ? s.SkinButtons : [], active: false);
                var engine = paint.Owner.AddComponent<VehicleController>();
                engine.TopSpeed = speeds[i];
                engine.MaxEngineRpm = rpms[i];
                cars[i] = paint.Owner;
            }
            SceneObject Widget(string name) => host.CreateObject(name);
            s.Prev = Widget("Prev"); s.Next = Widget("Next"); s.Buy = Widget("Buy"); s.Select = Widget("Select");
            s.Selected = Widget("Selected"); s.Dialog = Widget("Unlock Dialog");
            s.Price = Widget("Price");
            s.Price.AddComponent<UiText>();
            s.Dialog.SetActive(false);
            s.SpeedBar = Widget("Speed").AddComponent<UiImage>();
            s.RpmBar = Widget("Rpm").AddComponent<UiImage>();
            var walletObj = Widget("Wallet");
            walletObj.AddComponent<UiText>();
            s.Wallet = walletObj.AddComponent<PlayerMoneyNew>();
            s.Garage = Widget("Garage").AddComponent<GarageControllerNew>();
            s.Garage.cars = cars;
            // By default the first two cars cost nothing, so a test has to page to car 2 or 3 to
            // find one that must be bought.
            s.Garage.price = prices ?? [0, 0, 1000, 5000];
            (s.Garage.prevBtn, s.Garage.nextBtn, s.Garage.buyBtn, s.Garage.selectBtn) = (s.Prev, s.Next, s.Buy, s.Select);
            (s.Garage.selectTxt, s.Garage.priceTxt, s.Garage.dialogUnlockColor, s.Garage.colorBtns) = (s.Selected, s.Price, s.Dialog, s.Panel);
            // A null wallet is a supported setup, in which buying has no effect.
            s.Garage.money = wallet ? s.Wallet : null;
            (s.Garage.maxSpeedImage, s.Garage.accelerateImage) = (s.SpeedBar, s.RpmBar);
        }
        host.StepFrames(1);
        return s;
    }

    [Fact]
    public void AFreshStoreOpensOnCarZeroOwnedAndSelected()
    {
        var s = Open();

        Assert.Equal(0, s.Garage.currentCarIndex);
        // A fresh store makes both free cars owned, one racer and one police car, though only car
        // 0 is selected.
        Assert.Equal((1, 1), (_kit.Prefs.GetInt("Car0"), _kit.Prefs.GetInt("Car1")));
        Assert.Equal(new[] { true, false, false, false }, s.Garage.cars.Select(c => c.ActiveSelf));
        Assert.Equal((false, false, true, false), (s.Buy.ActiveSelf, s.Price.ActiveSelf, s.Selected.ActiveSelf, s.Select.ActiveSelf));
        Assert.Equal((false, true, true), (s.Prev.ActiveSelf, s.Next.ActiveSelf, s.Panel.ActiveSelf));
        Assert.Equal(0, _kit.Host.HandlerFailures);
    }

    [Fact]
    public void PagingOverTheRacerPoliceBoundaryShowsThePaintPanelForRacersOnly()
    {
        var s = Open();

        s.Garage.OnBtnNext();
        Assert.Equal((1, false, true), (s.Garage.currentCarIndex, s.Panel.ActiveSelf, s.Prev.ActiveSelf));
        Assert.True(s.Select.ActiveSelf, "car 1 is owned but not selected");

        s.Garage.OnBtnNext();
        Assert.Equal((2, true), (s.Garage.currentCarIndex, s.Panel.ActiveSelf));
        Assert.Equal((true, true, "Price :   1000"), (s.Buy.ActiveSelf, s.Price.ActiveSelf, s.Price.GetComponent<UiText>()!.Text));
        Assert.Equal((false, false), (s.Select.ActiveSelf, s.Selected.ActiveSelf));

        s.Garage.OnBtnNext();
        Assert.False(s.Next.ActiveSelf);
        s.Garage.OnBtnNext(); // a stray press past the end changes nothing
        Assert.Equal(3, s.Garage.currentCarIndex);
        Assert.Equal(new[] { false, false, false, true }, s.Garage.cars.Select(c => c.ActiveSelf));

        s.Garage.OnBtnPrev();
        Assert.Equal(2, s.Garage.currentCarIndex);
    }

    /// <summary>
    /// Car 2 costs 1000, so the rows stand exactly at the price and one below it.
    /// </summary>
    [Theory]
    [InlineData(1000, true, 0)]
    [InlineData(999, false, 999)]
    public void BuyingNeedsAtLeastThePrice(int balance, bool bought, int left)
    {
        _kit.Prefs.SetInt("Money", balance);
        var s = Open();
        s.Garage.OnBtnNext();
        s.Garage.OnBtnNext();
        // Taken after opening and paging, so that only the events of the purchase itself are
        // counted.
        int eventsBefore = _kit.Host.Analytics.Sent.Count;

        s.Garage.OnBtnBuy();

        Assert.Equal(left, _kit.Prefs.GetInt("Money"));
        Assert.Equal(bought, _kit.Prefs.GetInt("Car2") == 1);
        Assert.Equal(bought ? 2 : 0, _kit.Prefs.GetInt("SelectedCar"));
        // A purchase sends two events, one for buying and one for selecting the car, and a refused
        // one sends none.
        Assert.Equal(bought ? 2 : 0, _kit.Host.Analytics.Sent.Count - eventsBefore);
        Assert.Equal(bought, s.Selected.ActiveSelf);
        Assert.Equal(!bought, s.Buy.ActiveSelf);
        Assert.Equal("Money :   " + left, s.Wallet.Owner.GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void APurchaseSendsBuyThenSelectAndTheCarIsSelectedNextTime()
    {
        // Car 3 costs 5000, which leaves the 1000 checked at the end.
        _kit.Prefs.SetInt("Money", 6000);
        var s = Open();
        for (int i = 0; i < 3; i++) s.Garage.OnBtnNext();

        s.Garage.OnBtnBuy();

        Assert.Equal(["Player Buy Car3", "Player Select Car3"], _kit.Host.Analytics.Sent.TakeLast(2));
        Assert.Equal((1, 3, 1000), (_kit.Prefs.GetInt("Car3"), _kit.Prefs.GetInt("SelectedCar"), _kit.Prefs.GetInt("Money")));
    }

    [Fact]
    public void WithoutAWalletBuyingDoesNothing()
    {
        // Far more than the price of 1000, so only the missing wallet can stop the purchase.
        _kit.Prefs.SetInt("Money", 50000);
        var s = Open(wallet: false);
        s.Garage.OnBtnNext();
        s.Garage.OnBtnNext();

        s.Garage.OnBtnBuy();

        Assert.Equal((0, 50000), (_kit.Prefs.GetInt("Car2"), _kit.Prefs.GetInt("Money")));
        Assert.Empty(_kit.Host.Analytics.Sent);
    }

    [Fact]
    public void StatBarsAreFullAndStrongWhenAllCarsAreEqual()
    {
        // On the scale used by the next test, equal cars come out at 10/10 for speed and 500/500
        // for RPM, so the bars are full instead of resting on zero divided by zero.
        var s = Open(speeds: [180f, 180f, 180f], rpms: [6000f, 6000f, 6000f], prices: [0, 0, 0]);

        Assert.Equal((1f, 1f), (s.SpeedBar.FillAmount, s.RpmBar.FillAmount));
        Assert.Equal(s.Garage.str, s.SpeedBar.Color);
    }

    /// <summary>
    /// The expected values put the empty end of each bar a little below the weakest car: 140 for a
    /// lowest speed of 150, and 4500 for a lowest RPM of 5000. Car 0 therefore gets (150 - 140) /
    /// (220 - 140) = 10/80 and still shows a sliver, while the strongest car gets exactly 1.
    /// </summary>
    [Theory]
    [InlineData(0, 10f / 80f, 500f / 3500f)]
    [InlineData(1, 60f / 80f, 2500f / 3500f)]
    [InlineData(3, 1f, 1f)]
    public void StatBarsPlaceACarBetweenTheWeakestAndTheStrongest(int carNum, float speed, float rpm)
    {
        var s = Open();
        for (int i = 0; i < carNum; i++) s.Garage.OnBtnNext();

        Assert.Equal(speed, s.SpeedBar.FillAmount, 4);
        Assert.Equal(rpm, s.RpmBar.FillAmount, 4);
        Assert.Equal(s.Garage.BarColor(speed), s.SpeedBar.Color);
    }

    /// <summary>
    /// The values 0.33 and 0.66 lie at the two cuts and must still take the lower colour.
    /// </summary>
    [Theory]
    [InlineData(0.2f, "low")]
    [InlineData(0.33f, "low")]
    [InlineData(0.5f, "mid")]
    [InlineData(0.66f, "mid")]
    [InlineData(0.9f, "str")]
    public void BarColoursSplitAtAThirdAndTwoThirds(float value, string expected)
    {
        var s = Open();
        var colours = new Dictionary<string, Rgba> { ["low"] = s.Garage.low, ["mid"] = s.Garage.mid, ["str"] = s.Garage.str };
        Assert.Equal(colours[expected], s.Garage.BarColor(value));
    }

    [Fact]
    public void ALockedColourThenALockedSkinThenAGrantedRewardAppliesTheSkin()
    {
        var s = Open();
        var paint = s.Paint(0);
        // The colour drawn for a fresh car is random and is the only open one, so the first index
        // that differs from it is sure to be locked.
        int locked = Enumerable.Range(0, 4).First(i => i != paint.colorNum);

        s.Garage.SetColor(locked);
        Assert.True(s.Dialog.ActiveSelf);
        Assert.NotEqual(locked, paint.colorNum);
        // This second request replaces the pending colour, so the reward below must go to skin 1
        // alone.
        s.Garage.SetTexture(1);
        s.Garage.UnlockColor();

        Assert.Equal((-1, 1), (_kit.Prefs.GetInt("CarColor0"), _kit.Prefs.GetInt("CarTexture0")));
        // Only the requested skin is opened: skins 0 and 2 stay locked, and so does the colour
        // asked for first.
        Assert.Equal([true, false, true], _kit.StoredLocks("CarTexturesLocked0"));
        Assert.True(paint.IsColorLocked(locked));
        Assert.False(paint.IsTextureLocked(1));
    }

    [Fact]
    public void AnOpenColourIsAppliedAtOnceWithoutTheDialog()
    {
        var s = Open();
        var paint = s.Paint(0);
        int open = paint.colorNum;
        paint.SetTexture(0); // wear a skin, then go back to the unlocked colour

        s.Garage.SetColor(open);

        Assert.False(s.Dialog.ActiveSelf);
        Assert.Equal((open, -1), (_kit.Prefs.GetInt("CarColor0"), _kit.Prefs.GetInt("CarTexture0")));
    }

    [Fact]
    public void AdvertisementRequestsNeedTheAdManagerAndRewardsPay()
    {
        var s = Open();
        s.Garage.OnBtnUnlockColorOk(); // no ad manager in the scene: nothing happens
        s.Garage.OnBtnFreeCoinsOk();

        // The ad manager appears only after the garage has started, so the garage has to find it
        // when a button is pressed and not just once at startup.
        var ads = _kit.Host.CreateObject("Ads").AddComponent<AdsManager>();
        // Neither button writes 5, so the 0 read after the press was really set by it and is not a
        // leftover.
        ads.rewardType = 5;
        s.Garage.OnBtnUnlockColorOk();
        Assert.Equal(0, ads.rewardType);
        s.Garage.OnBtnFreeCoinsOk();
        // The two requests differ by reward type, 0 for unlocking a colour and -1 for free coins.
        Assert.Equal(-1, ads.rewardType);

        s.Garage.Reward();
        // The store began without money, so the balance equals one reward, and the wallet text has
        // to show it with no further frame.
        Assert.Equal(10000, _kit.Prefs.GetInt("Money"));
        Assert.Equal("Money :   10000", s.Wallet.Owner.GetComponent<UiText>()!.Text);
    }

    /// <summary>
    /// The garage has cars 0 to 3, so the rows cover an index past the end and a negative one.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(-2)]
    public void AStoredSelectionOutsideTheGarageShowsCarZero(int stored)
    {
        _kit.Prefs.SetInt("SelectedCar", stored);
        var s = Open();

        Assert.Equal(0, s.Garage.currentCarIndex);
        Assert.True(s.Garage.cars[0].ActiveSelf);
        Assert.Equal(0, _kit.Host.HandlerFailures);
    }
}
