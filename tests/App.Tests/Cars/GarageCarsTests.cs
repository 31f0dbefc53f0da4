/*
 * Holds the garage's car table, car models, stat bars and skin pictures to the rules that tie them
 * together. Most checks loop over GarageCars.All or GarageCars.Skins, so a new skin is covered
 * without a new test, while a new car also means changing the count of eight and the alternating
 * order fixed here. Only the stat bars and the pictures need a host; the rest reads the static
 * tables directly.
 */
using App.Content;
using Game;
using Host;

namespace App.Tests.Cars;

public class GarageCarsTests
{
    [Fact]
    public void EightCarsAlternateRacerAndPoliceWithTheFirstPairFreeAndPricesGrowingWithStrength()
    {
        var cars = GarageCars.All;
        Assert.Equal(8, cars.Count);
        // A car's number must equal its place in the list, which makes racers even and police cars
        // odd.
        Assert.Equal(Enumerable.Range(0, 8), cars.Select(c => c.CarNum));
        Assert.Equal(new[] { false, true, false, true, false, true, false, true }, cars.Select(c => c.IsPolice));
        Assert.Equal((0, 0), (cars[0].Price, cars[1].Price));
        // Racers and police cars are compared within their own group, so a police car may cost
        // less than the racer after it. Equal neighbours fail, as each step must be a strict rise.
        foreach (var group in new[] { GarageCars.Racers.ToList(), GarageCars.PoliceCars.ToList() })
            for (int i = 1; i < group.Count; i++)
            {
                Assert.True(group[i].Price > group[i - 1].Price, $"{group[i].Name} costs more than {group[i - 1].Name}");
                Assert.True(group[i].Rig.TopSpeed > group[i - 1].Rig.TopSpeed && group[i].Rig.MaxEngineTorque > group[i - 1].Rig.MaxEngineTorque);
            }
    }

    [Fact]
    public void EveryCarHasAModelOfItsOwnAndPoliceCarsOutrunEveryRacerGrade()
    {
        Assert.Equal(8, GarageCars.All.Select(c => c.Shape).Distinct().Count());
        Assert.Equal(8, GarageCars.All.Select(c => c.Rig.MaxEngineRpm).Distinct().Count());
        var strongest = new CarSettings { strength = CarStrength.Strong };
        // The grade is set first and Settings is called for a racer, and only then is maxSpeed
        // read as the mark to beat.
        strongest.Settings(pol: false);
        Assert.All(GarageCars.PoliceCars, c => Assert.True(c.Rig.TopSpeed > strongest.maxSpeed, c.Name));
        Assert.All(GarageCars.Racers, c => Assert.True(c.Colors.Length >= 8 && GarageCars.Skins.Length >= 3, c.Name));
    }

    [Fact]
    public void TheStatBarsOfTheRealCarsDifferAndSpanLowToStrong()
    {
        var host = new GameHost();
        // ToArray builds the controllers once; a lazy query would create new objects each time it
        // was read. The array index is the car number passed to StatValues.
        var engines = GarageCars.All.Select(c =>
        {
            var vc = host.CreateObject(c.Name).AddComponent<VehicleController>();
            (vc.TopSpeed, vc.MaxEngineRpm) = (c.Rig.TopSpeed, c.Rig.MaxEngineRpm);
            return (VehicleController?)vc;
        }).ToArray();

        var bars = Enumerable.Range(0, 8).Select(n => GarageControllerNew.StatValues(engines, n)).ToArray();

        Assert.Equal(8, bars.Select(b => b.Speed).Distinct().Count());
        Assert.All(bars, b => Assert.InRange(b.Speed, 0.01f, 1f));
        // No tolerance here: the last car has to fill both bars completely.
        Assert.Equal((1f, 1f), bars[7]);
        Assert.True(bars[0].Speed < 0.33f && bars[0].Acceleration < 0.33f, "the first racer is the weakest car");
    }

    [Fact]
    public void ModelWheelsSitWhereTheRigPutsThem()
    {
        foreach (var car in GarageCars.All)
        {
            var rig = car.FittedRig;
            var wheels = CarMeshes.WheelPositionsOf(car.Shape);
            // Wheel 0 is a front one, wheel 3 a rear one, and wheel 1 lies on the positive X side.
            // A centre as high as the wheel's radius puts the tyre on the ground at Y = 0. All
            // four match to 4 decimals.
            Assert.Equal(rig.FrontAxle, wheels[0].Z, 4);
            Assert.Equal(rig.RearAxle, wheels[3].Z, 4);
            Assert.Equal(rig.HalfTrack, wheels[1].X, 4);
            Assert.Equal(rig.WheelRadius, wheels[0].Y, 4);
        }
    }

    /// <summary>
    /// Numbers past either end, such as 12 and -1, give car 0 instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(12, 0)]
    [InlineData(-1, 0)]
    public void ACarNumberOutsideTheGarageFallsBackToTheFirstCar(int asked, int given) =>
        Assert.Equal(given, GarageCars.Get(asked).CarNum);
}

public class CarSkinFilesTests
{
    /// <summary>
    /// Gives two cases for each skin, the picture and its icon, so three skins make six cases.
    /// </summary>
    public static TheoryData<string> Pictures()
    {
        var data = new TheoryData<string>();
        foreach (var skin in GarageCars.Skins)
        {
            data.Add(skin);
            data.Add(GarageCars.IconOf(skin));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void EveryShippedSkinAndIconLoadsByItsResourcePathAndMatchesItsRecipe(string picture)
    {
        var log = new MemoryLogSink();
        var host = new GameHost(HostServices.InMemory(log));
        var texture = Texture.Load(host, CarColor.SkinFolder + picture, readable: true);

        Assert.NotNull(texture);
        Assert.Empty(log.Errors);
        // The name alone tells an icon from a skin, so no skin's own name may end in "Icon".
        bool icon = picture.EndsWith("Icon", StringComparison.Ordinal);
        string skin = icon ? picture[..^"Icon".Length] : picture;
        var expected = icon ? SkinArt.Icon(skin) : SkinArt.Skin(skin);
        int size = icon ? SkinArt.IconSize : SkinArt.SkinSize;
        Assert.Equal((size, size), (texture!.Width, texture.Height));
        // Pixels come back rows from the bottom; the recipe has them from the top.
        var pixels = texture.GetPixels();
        // Samples each 7th row and 5th column to keep the comparison short.
        for (int y = 0; y < size; y += 7)
            for (int x = 0; x < size; x += 5)
            {
                // Four bytes make a pixel. With a size of 4, x = 0 and y = 0 give (3 * 4 + 0) * 4
                // = 48, the start of the recipe's last row.
                int i = ((size - 1 - y) * size + x) * 4;
                Assert.Equal(Rgba.FromBytes(expected[i], expected[i + 1], expected[i + 2], expected[i + 3]), pixels[y * size + x]);
            }
    }
}
