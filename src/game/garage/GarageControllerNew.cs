using System.Globalization;
using Host;

namespace Game;

/// <summary>
/// The garage screen: pages through the cars one at a time, shows two stat bars, buys and selects cars,
/// and passes the paint buttons to the shown car's <see cref="CarColor"/>. Locked colours and skins are
/// unlocked by a rewarded advertisement, and another one gives free money; the ad manager calls back
/// <see cref="UnlockColor"/> and <see cref="Reward"/> when the video has been watched.
/// </summary>
public sealed class GarageControllerNew : Component
{
    public const int FreeCoins = 10000;
    public const int RewardTypeUnlockColor = 0;
    public const int RewardTypeFreeCoins = -1;
    private const string PriceLabel = "Price :   ";

    /// <summary>The car objects; the position is the car number. Each carries a <see cref="VehicleController"/> and a <see cref="CarColor"/> in garage mode.</summary>
    public SceneObject[] cars = [];
    public int[] price = [];
    public SceneObject? prevBtn, nextBtn, buyBtn, selectBtn, selectTxt, priceTxt;
    public SceneObject? dialogUnlockColor;

    /// <summary>The paint panel, shown for racer cars only.</summary>
    public SceneObject? colorBtns;
    public PlayerMoneyNew? money;
    public UiImage? maxSpeedImage, accelerateImage;
    public Rgba low = new(0.9f, 0.25f, 0.2f), mid = new(0.95f, 0.8f, 0.2f), str = new(0.3f, 0.85f, 0.35f);

    public int currentCarIndex;
    public int colorToUnlock;
    public bool color;

    /// <summary>The garage opens: the first racer and the first police car are always owned.</summary>
    protected override void OnStart()
    {
        Prefs.SetInt(SaveKeys.Car(0), 1);
        Prefs.SetInt(SaveKeys.Car(1), 1);
        currentCarIndex = Prefs.GetInt(SaveKeys.SelectedCar, 0);
        if ((uint)currentCarIndex >= (uint)cars.Length)
        {
            Log.Info($"selected car {currentCarIndex} is not in the garage's {cars.Length} cars; showing car 0");
            currentCarIndex = 0;
        }
        InitGrafs(currentCarIndex);
        ShowCar();
    }

    public void OnBtnNext() => Page(+1);

    public void OnBtnPrev() => Page(-1);

    private void Page(int step)
    {
        int next = currentCarIndex + step;
        if ((uint)next >= (uint)cars.Length) return; // the buttons are hidden at the ends; a stray press does nothing
        currentCarIndex = next;
        InitGrafs(currentCarIndex);
        ShowCar();
    }

    public void OnBtnBuy()
    {
        if (!money.IsLive()) return;
        int cost = PriceOf(currentCarIndex);
        if (money!.GetMoney() < cost) return;
        money.AddMoney(-cost);
        Prefs.SetInt(SaveKeys.Car(currentCarIndex), 1);
        Host.Analytics.Event("Player Buy Car" + Number(currentCarIndex));
        OnBtnSelect();
    }

    public void OnBtnSelect()
    {
        Prefs.SetInt(SaveKeys.SelectedCar, currentCarIndex);
        Host.Analytics.Event("Player Select Car" + Number(currentCarIndex));
        RefreshGui();
    }

    /// <summary>Colour button <paramref name="num"/>: applied at once when open, otherwise the unlock dialog is offered.</summary>
    public void SetColor(int num)
    {
        var paint = ShownPaint();
        if (paint == null) return;
        if (!paint.IsColorLocked(num))
        {
            paint.SetColor(num);
            return;
        }
        OfferUnlock(num, isColor: true);
    }

    /// <summary>Skin button <paramref name="num"/>: applied at once when open, otherwise the unlock dialog is offered.</summary>
    public void SetTexture(int num)
    {
        var paint = ShownPaint();
        if (paint == null) return;
        if (!paint.IsTextureLocked(num))
        {
            paint.SetTexture(num);
            return;
        }
        OfferUnlock(num, isColor: false);
    }

    private void OfferUnlock(int num, bool isColor)
    {
        dialogUnlockColor?.SetActive(true);
        colorToUnlock = num;
        color = isColor;
    }

    /// <summary>The player agreed to watch an advertisement for the waiting colour or skin.</summary>
    public void OnBtnUnlockColorOk() => RequestReward(RewardTypeUnlockColor);

    /// <summary>The player agreed to watch an advertisement for free money.</summary>
    public void OnBtnFreeCoinsOk() => RequestReward(RewardTypeFreeCoins);

    /// <summary>Asks the ad manager for a rewarded video; without one the request does nothing.</summary>
    private void RequestReward(int rewardType) => AdsManager.InstanceOf(Host)?.ShowAdsReward(rewardType);

    /// <summary>Free money granted by a watched advertisement.</summary>
    public void Reward()
    {
        if (money.IsLive()) money!.AddMoney(FreeCoins);
    }

    /// <summary>The waiting colour or skin, granted by a watched advertisement, goes on the car shown now.</summary>
    public void UnlockColor()
    {
        var paint = ShownPaint();
        if (paint == null) return;
        if (color) paint.SetColor(colorToUnlock);
        else paint.SetTexture(colorToUnlock);
    }

    /// <summary>Shows the current car alone, with the buttons that fit it.</summary>
    public void ShowCar()
    {
        foreach (var car in cars)
            if (car.IsLive()) car.SetActive(false);
        if ((uint)currentCarIndex < (uint)cars.Length && cars[currentCarIndex].IsLive()) cars[currentCarIndex].SetActive(true);
        prevBtn?.SetActive(currentCarIndex != 0);
        nextBtn?.SetActive(currentCarIndex + 1 != cars.Length);
        colorBtns?.SetActive(currentCarIndex % 2 == 0);
        RefreshGui();
    }

    /// <summary>Buy and price for a car not owned; select button or the selected label for an owned one.</summary>
    public void RefreshGui()
    {
        bool owned = Prefs.GetInt(SaveKeys.Car(currentCarIndex), 0) != 0;
        if (owned)
        {
            buyBtn?.SetActive(false);
            priceTxt?.SetActive(false);
            bool selected = Prefs.GetInt(SaveKeys.SelectedCar, 0) == currentCarIndex;
            selectTxt?.SetActive(selected);
            selectBtn?.SetActive(!selected);
            return;
        }
        buyBtn?.SetActive(true);
        if (priceTxt?.GetComponent<UiText>() is { } text) text.Text = PriceLabel + Number(PriceOf(currentCarIndex));
        priceTxt?.SetActive(true);
        selectTxt?.SetActive(false);
        selectBtn?.SetActive(false);
    }

    /// <summary>Fills the speed and acceleration bars for car <paramref name="carNum"/> against the whole garage.</summary>
    public void InitGrafs(int carNum)
    {
        var (speed, accel) = StatValues(cars.Select(c => c.IsLive() ? c.GetComponent<VehicleController>() : null).ToArray(), carNum);
        SetBar(maxSpeedImage, speed);
        SetBar(accelerateImage, accel);
    }

    /// <summary>
    /// The two bar values of car <paramref name="carNum"/>: its top speed and maximum RPM placed between the
    /// garage's lowest (less 10 and 500, so the weakest car still shows some bar) and highest.
    /// </summary>
    public static (float Speed, float Acceleration) StatValues(IReadOnlyList<VehicleController?> engines, int carNum)
    {
        float minSpeed = float.MaxValue, maxSpeed = float.MinValue, minRpm = float.MaxValue, maxRpm = float.MinValue;
        float s = 1f, r = 1f;
        for (int i = 0; i < engines.Count; i++)
        {
            var vc = engines[i];
            if (vc == null) continue;
            minSpeed = Math.Min(minSpeed, vc.TopSpeed);
            maxSpeed = Math.Max(maxSpeed, vc.TopSpeed);
            minRpm = Math.Min(minRpm, vc.MaxEngineRpm);
            maxRpm = Math.Max(maxRpm, vc.MaxEngineRpm);
            if (i == carNum) (s, r) = (vc.TopSpeed, vc.MaxEngineRpm);
        }
        if (minSpeed > maxSpeed) return (1f, 1f); // no car carries an engine
        return (Share(s, minSpeed - 10f, maxSpeed), Share(r, minRpm - 500f, maxRpm));
    }

    private static float Share(float value, float low, float high) => (value - low) / (high - low);

    /// <summary>The bar colour for a value: strong above 0.66, middle above 0.33, low otherwise.</summary>
    public Rgba BarColor(float value) => value > 0.66f ? str : value > 0.33f ? mid : low;

    private void SetBar(UiImage? bar, float value)
    {
        if (bar == null) return;
        bar.FillAmount = value;
        bar.Color = BarColor(value);
    }

    private CarColor? ShownPaint() =>
        (uint)currentCarIndex < (uint)cars.Length && cars[currentCarIndex].IsLive() ? cars[currentCarIndex].GetComponent<CarColor>() : null;

    private int PriceOf(int carNum) => (uint)carNum < (uint)price.Length ? price[carNum] : 0;

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
