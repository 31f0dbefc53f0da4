/*
 * Checks that CarSettings.Settings turns a strength grade and a police flag into four engine
 * figures by picking a row, so a second call gives the same result. The hp set by the caller, 77
 * here, comes through unchanged.
 */
namespace Game.Tests;

public class CarSettingsTests
{
    [Theory]
    [InlineData(CarStrength.Low, true, 175, 2000, 6500, 1200)]
    [InlineData(CarStrength.Middle, true, 190, 2400, 7500, 1400)]
    [InlineData(CarStrength.Strong, true, 200, 2600, 9000, 2000)]
    [InlineData(CarStrength.VeryLow, true, 175, 2000, 6500, 1200)]
    [InlineData(CarStrength.Low, false, 150, 1500, 4000, 1000)]
    [InlineData(CarStrength.Middle, false, 165, 1800, 5500, 1100)]
    [InlineData(CarStrength.Strong, false, 180, 2200, 6500, 1400)]
    [InlineData(CarStrength.VeryLow, false, 120, 1200, 3000, 1000)]
    public void StrengthTableFillsTheEngineFields(CarStrength strength, bool police, float speed, float torque, float maxRpm, float minRpm)
    {
        var s = new CarSettings { strength = strength, hp = 77 };
        s.Settings(police);
        s.Settings(police); // a record may pass through twice and keep its row
        Assert.Equal((speed, torque, maxRpm, minRpm, 77f), (s.maxSpeed, s.maxEngineTorque, s.maxEngineRPM, s.minEngineRPM, s.hp));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    public void UnknownStrengthLeavesTheRecordAlone(int grade)
    {
        // The casts of 4 and -1 match none of the four grades in the table above, so no row is
        // applied and the record keeps the figures it was constructed with.
        var s = new CarSettings { strength = (CarStrength)grade };
        s.Settings(true);
        Assert.Equal((210f, 2500f, 7000f, 1000f), (s.maxSpeed, s.maxEngineTorque, s.maxEngineRPM, s.minEngineRPM));
    }
}
