/*
 * Checks how CarColor chooses, applies and saves a car's paint or skin for rivals, for garage cars
 * and for the player's car in a level. xUnit creates the class anew for each test, so every test
 * has its own PaintKit with a host, a preference store, buttons and cars, and disposes of it
 * afterwards. Saved choices are written before the car is made, because the car takes up its look
 * as it is created. Of the saved CarColor and CarTexture pair the one not worn is -1, and a true
 * entry in a lock array means locked.
 */
using Host;

namespace Game.Tests.Garage;

public sealed class CarColorTests : IDisposable
{
    private readonly PaintKit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// The first child of a button is its lock marker, active while the item is locked, so the
    /// result can be compared directly with a stored lock array.
    /// </summary>
    private static bool[] Markers(SceneObject[] buttons) => buttons.Select(b => b.GetChild(0).ActiveSelf).ToArray();

    [Fact]
    public void ARivalGetsARandomLookAndSavesNothing()
    {
        var rival = _kit.Car(carNum: 4, isPlayer: false, isGarage: false, colors: 4, skins: 3);

        // The 4 passed in has been replaced by -1, which leaves the rival no number to save under.
        Assert.Equal(-1, rival.carNum);
        var body = PaintKit.BodyMaterial(rival);
        // Painted needs an empty main texture and a mask colour from the kit's palette, while
        // skinned needs a texture. The two exclude each other, so the check below fails when the
        // rival wears neither, for example a colour outside the palette.
        bool painted = body.GetTexture(Material.MainTexProperty) == null && PaintKit.Colors.Contains(body.GetColor(Material.MaskColorProperty));
        bool skinned = body.GetTexture(Material.MainTexProperty) != null;
        Assert.True(painted ^ skinned, "a rival wears exactly one of a paint and a skin");
        Assert.Equal(0, _kit.Prefs.Count);
    }

    // A rival kept hidden until it is brought out wears its look from the start, so its first showing draws
    // nothing; each later showing draws a new look, as a rival does each time it becomes active.
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void ARivalMadeHiddenWearsItsLookAtOnceAndDrawsAnewOnlyWhenShownAgain(int showings, bool drewAgain)
    {
        var rival = _kit.Car(carNum: 4, isPlayer: false, isGarage: false, colors: 4, skins: 3, active: false);
        // The kit's body material is first called "factory paint", so any other name shows that a
        // look was applied while the car was still hidden.
        Assert.NotEqual("factory paint", PaintKit.BodyMaterial(rival).Name);
        // A control kit that makes the same car but never shows it. The comparison rests on both
        // hosts starting with the same random sequence.
        using var untouched = new PaintKit();
        untouched.Car(carNum: 4, isPlayer: false, isGarage: false, colors: 4, skins: 3, active: false);

        for (int i = 0; i < showings; i++)
        {
            rival.Owner.SetActive(true);
            rival.Owner.SetActive(false);
        }

        // The next number from each host tells whether the showings used up any random draws:
        // equal numbers mean none. The range is so wide that two different positions in the
        // sequence will hardly give the same number by chance.
        bool drew = _kit.Host.Random.Range(0, int.MaxValue) != untouched.Host.Random.Range(0, int.MaxValue);
        Assert.Equal(drewAgain, drew);
        Assert.Equal(-1, rival.carNum);
    }

    [Fact]
    public void FirstActivationOfAGarageCarPaintsItOneRandomColourAndUnlocksOnlyThatOne()
    {
        var buttons = _kit.Buttons("Colour", 4);
        var car = _kit.Car(carNum: 2, isPlayer: true, isGarage: true, colors: 4, skins: 3, buttons);

        int c = car.colorNum;
        // The default of -9 can be neither a colour index nor the -1 for "not worn", so a missing
        // key cannot pass for a saved value here or in the next check.
        Assert.Equal(c, _kit.Prefs.GetInt("CarColor2", -9));
        Assert.Equal(-1, _kit.Prefs.GetInt("CarTexture2", -9));
        // Every colour is locked except the one drawn: with c at 2 the list is true, true, false,
        // true.
        var expected = Enumerable.Range(0, 4).Select(i => i != c).ToList();
        Assert.Equal(expected, _kit.StoredLocks("CarColorsLocked2"));
        Assert.Equal(expected, Markers(buttons));
        Assert.Equal(PaintKit.Colors[c], PaintKit.BodyMaterial(car).GetColor(Material.MaskColorProperty));
        Assert.False(_kit.Prefs.HasKey("CarTexturesLocked2"), "no skin was applied, so the skin locks stay unwritten");
    }

    [Fact]
    public void AStoredSkinIsWornAgainAndItsLockClearedInTheGarage()
    {
        _kit.Prefs.SetInt("CarColor0", -1);
        _kit.Prefs.SetInt("CarTexture0", 2);
        var skinButtons = _kit.Buttons("Skin", 3);
        var car = _kit.Car(carNum: 0, isPlayer: true, isGarage: true, colors: 4, skins: 3, _kit.Buttons("Colour", 4), skinButtons);

        var body = PaintKit.BodyMaterial(car);
        Assert.Equal("CarSkins/Skin2", body.GetTexture(Material.MainTexProperty)?.Name);
        Assert.Equal(Rgba.White, body.GetColor(Material.MaskColorProperty));
        // No locks were saved beforehand, so all three skins count as locked and only the worn
        // skin 2 is opened.
        Assert.Equal([true, true, false], _kit.StoredLocks("CarTexturesLocked0"));
        Assert.Equal([true, true, false], Markers(skinButtons));
        Assert.Equal((-1, 2), (_kit.Prefs.GetInt("CarColor0"), _kit.Prefs.GetInt("CarTexture0")));
    }

    [Fact]
    public void ACarWithoutColoursGetsSkinZeroOnAFreshStore()
    {
        var car = _kit.Car(carNum: 6, isPlayer: true, isGarage: false, colors: 0, skins: 3);

        Assert.Equal("CarSkins/Skin0", PaintKit.BodyMaterial(car).GetTexture(Material.MainTexProperty)?.Name);
        // The default of 5 differs from both expected values, so the check also proves that the
        // keys were written.
        Assert.Equal((-1, 0), (_kit.Prefs.GetInt("CarColor6", 5), _kit.Prefs.GetInt("CarTexture6", 5)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithFiveSkinButtonsAndThreeSkinsTheFourthIsHiddenAndTheFifthLeftAlone(bool fifthVisible)
    {
        var skinButtons = _kit.Buttons("Skin", 5);
        // Tried both visible and hidden, because a single starting state could not tell a button
        // left alone from one that was set to that same state.
        skinButtons[4].SetActive(fifthVisible);
        var car = _kit.Car(carNum: 0, isPlayer: true, isGarage: true, colors: 4, skins: 3, _kit.Buttons("Colour", 4), skinButtons);

        // The walk over the buttons hides the first one past the skins, index 3, and stops there,
        // so index 4 keeps its state.
        Assert.Equal([true, true, true, false, fifthVisible], skinButtons.Select(b => b.ActiveSelf).ToArray());
        for (int i = 0; i < 3; i++) Assert.Same(car.iconSprites[i], skinButtons[i].GetComponent<UiImage>()!.Sprite);
        Assert.Null(skinButtons[3].GetComponent<UiImage>()!.Sprite);
    }

    [Fact]
    public void AMissingButtonJustPastTheSkinsStillEndsTheWalk()
    {
        var skinButtons = _kit.Buttons("Skin", 5);
        // The array still holds the destroyed button, so the walk meets a dead entry exactly where
        // it would hide one and stop.
        _kit.Host.DestroyNow(skinButtons[3]);
        skinButtons[4].SetActive(false);

        var car = _kit.Car(carNum: 0, isPlayer: true, isGarage: true, colors: 4, skins: 3, _kit.Buttons("Colour", 4), skinButtons);

        Assert.Equal([true, true, true], skinButtons.Take(3).Select(b => b.ActiveSelf).ToArray());
        Assert.False(skinButtons[4].ActiveSelf, "the button after the missing one is not touched");
        // The lock list is sized by the three skins and not by the five button entries.
        Assert.Equal(3, car.texturesLocked.Count);
    }

    [Fact]
    public void PaintingACarWithoutANumberChangesOnlyItsMaterials()
    {
        var rival = _kit.Car(carNum: 3, isPlayer: false, isGarage: true, colors: 4, skins: 0);

        rival.SetColor(1);
        rival.SetTexture(0); // no skins: refused with a log line, the paint stays

        // Index 1 of the kit's colours is blue, and the refused skin must not have replaced it.
        Assert.Equal(Rgba.Blue, PaintKit.BodyMaterial(rival).GetColor(Material.MaskColorProperty));
        Assert.Equal(0, _kit.Prefs.Count);
        Assert.Contains(_kit.LogLines.Errors, e => e.Contains("skin 0 asked for"));
    }

    [Fact]
    public void InALevelTheStoredColourIsWornAndNoLocksAreTouched()
    {
        _kit.Prefs.SetInt("CarColor4", 3);
        _kit.Prefs.SetInt("CarTexture4", -1);
        var car = _kit.Car(carNum: 4, isPlayer: true, isGarage: false, colors: 4, skins: 3);

        Assert.Equal(PaintKit.Colors[3], PaintKit.BodyMaterial(car).GetColor(Material.MaskColorProperty));
        Assert.False(_kit.Prefs.HasKey("CarColorsLocked4"));
        Assert.False(_kit.Prefs.HasKey("CarTexturesLocked4"));
    }

    [Fact]
    public void EachRendererGetsItsOwnCopyWithoutASlotAndTheSharedMaterialWithOne()
    {
        var own = _kit.Car(carNum: -1, isPlayer: true, isGarage: false, colors: 4, skins: 0);
        var second = own.Owner.CreateChild("Wing").AddComponent<MeshRenderer>();
        second.SharedMaterial = new Material("wing");
        // matIndex keeps its default here, and in that case each renderer is given a copy of its
        // own, distinct from colorMat too.
        own.rend = [own.rend[0], second];
        own.SetColor(2);
        Assert.NotSame(own.rend[0].SharedMaterial, second.SharedMaterial);
        Assert.NotSame(own.colorMat, second.SharedMaterial);

        var shared = _kit.Car(carNum: -1, isPlayer: true, isGarage: false, colors: 4, skins: 0);
        shared.rend[0].Materials = [new Material("glass"), new Material("old paint")];
        // With a slot chosen, colorMat itself goes into that slot of the renderer, and the glass
        // in slot 0 must survive.
        shared.matIndex = 1;
        shared.SetColor(0);
        Assert.Same(shared.colorMat, shared.rend[0].Materials[1]);
        Assert.Equal(Rgba.Red, shared.colorMat!.GetColor(Material.MaskColorProperty));
        Assert.Equal("glass", shared.rend[0].Materials[0].Name);
    }

    [Fact]
    public void AMissingSkinFileIsLoggedWithItsPathAndTheCarKeepsItsPaint()
    {
        _kit.Prefs.SetInt("CarColor0", -1);
        _kit.Prefs.SetInt("CarTexture0", 5); // only Skin0..Skin2 exist as files
        // Six skins make index 5 valid for the car, so it is the loading of the file that fails
        // and not the range check.
        var car = _kit.Car(carNum: 0, isPlayer: true, isGarage: false, colors: 4, skins: 6);

        Assert.Equal("factory paint", PaintKit.BodyMaterial(car).Name);
        Assert.Contains(_kit.LogLines.Errors, e => e.Contains("\"CarSkins/Skin5\"") && e.Contains("not found"));
        Assert.Equal(0, _kit.Host.HandlerFailures);
    }

    [Fact]
    public void DamagedStoredChoicesFallBackInsteadOfFailing()
    {
        // Outside the valid 0 to 3, so the car has to settle on another colour.
        _kit.Prefs.SetInt("CarColor1", 99);
        _kit.Prefs.SetInt("CarTexture1", -1);
        _kit.Prefs.SaveBoolArray("CarColorsLocked1", [false, true]); // saved for fewer buttons than the car has now
        var buttons = _kit.Buttons("Colour", 4);
        var car = _kit.Car(carNum: 1, isPlayer: true, isGarage: true, colors: 4, skins: 0, buttons);

        Assert.Equal(0, _kit.Host.HandlerFailures);
        Assert.InRange(car.colorNum, 0, 3);
        var locks = _kit.StoredLocks("CarColorsLocked1");
        Assert.Equal(4, locks.Count);
        // The saved false at index 0 survives the growth from two entries to four, and the colour
        // now worn is open as well. The saved true at index 1 is not checked, because the fallback
        // colour may be that very one.
        Assert.False(locks[0]);
        Assert.False(locks[car.colorNum]);
    }

    [Fact]
    public void ResetAllErasesTheWholeSave()
    {
        var car = _kit.Car(carNum: 0, isPlayer: true, isGarage: true, colors: 4, skins: 3, _kit.Buttons("Colour", 4));
        // A key unrelated to the car's look, which shows that the reset clears the whole store and
        // not just this car's entries.
        _kit.Prefs.SetInt("Money", 500);

        car.ResetAll();

        Assert.Equal(0, _kit.Prefs.Count);
    }
}
