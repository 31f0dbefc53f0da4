/*
 * Pins down how booleans and boolean arrays are written to the preference store and read back,
 * along with the text of the keys they are saved under. NewStore pairs an in-memory store with a
 * log sink, so a test can check both the returned value and the error lines. An absent key yields
 * the caller's default, whereas an array value that is present but can't be decoded yields an
 * empty list and one error, leaving the store as it was.
 */
using Game;
using Host;

namespace Game.Tests.Garage;

public class SavedStateTests
{
    private static (MemoryPrefStore Store, MemoryLogSink Log) NewStore()
    {
        var capture = new MemoryLogSink();
        return (new MemoryPrefStore(new Log(capture)), capture);
    }

    /// <summary>
    /// The lengths 3, 8, 0 and 9 cover a partly used byte, a full byte, no bits at all and a single
    /// bit in a second byte.
    /// </summary>
    public static TheoryData<bool[], string> Encodings => new()
    {
        { new[] { true, false, true }, "AgMAAAAF" },
        { new[] { true, true, false, true, true, true, true, true }, "AggAAAD7" },
        { Array.Empty<bool>(), "AgAAAAA=" },
        { new[] { false, false, false, false, false, false, false, false, true }, "AgkAAAAAAQ==" },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void BoolArraysEncodeToTheStoredStringAndBack(bool[] values, string stored)
    {
        var (store, log) = NewStore();

        Assert.True(store.SaveBoolArray("CarColorsLocked0", values));
        Assert.Equal(stored, store.GetString("CarColorsLocked0"));
        // The fallback would be 99 true values, so a load that fell back to it could not pass for
        // a correct one.
        Assert.Equal(values, store.LoadBoolArray("CarColorsLocked0", true, 99));
        Assert.Empty(log.Lines);
    }

    public static TheoryData<byte[], bool[]> Decodings => new()
    {
        // count larger than the stored bits: the missing elements are false
        { new byte[] { 2, 10, 0, 0, 0, 0xFF }, new[] { true, true, true, true, true, true, true, true, false, false } },
        // count smaller than the stored bits: only the first elements are kept
        { new byte[] { 2, 3, 0, 0, 0, 0xFF }, new[] { true, true, true } },
        // high bits of the last byte that are not 0 are ignored
        { new byte[] { 2, 2, 0, 0, 0, 0xFD }, new[] { true, false } },
        // a count with nothing stored after the header
        { new byte[] { 2, 2, 0, 0, 0 }, new[] { false, false } },
    };

    /// <summary>
    /// The stored count decides the length of the result, whatever number of bits follows it. Bits
    /// are taken from the low end of a byte: 0xFD ends in binary 01, so its first element is true
    /// and its second false.
    /// </summary>
    [Theory]
    [MemberData(nameof(Decodings))]
    public void StoredBytesDecodeByTheirCount(byte[] bytes, bool[] expected)
    {
        var (store, log) = NewStore();
        store.SetString("k", Convert.ToBase64String(bytes));

        Assert.Equal(expected, store.LoadBoolArray("k", true, 5));
        // A count that doesn't match the stored bits is tolerated without an error line.
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Four bytes are too few for the type byte and the four-byte count. A first byte other than 2
    /// gets its own message. The largest count has nothing stored behind it and is refused,
    /// although a count of 2 in the same position reads as two false values.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 2, 0, 0, 0 }, "Corrupt preference file for k")]
    [InlineData(new byte[] { }, "Corrupt preference file for k")]
    [InlineData(new byte[] { 1, 3, 0, 0, 0, 5 }, "k is not a boolean array")]
    [InlineData(new byte[] { 2, 0xFF, 0xFF, 0xFF, 0xFF, 5 }, "Corrupt preference file for k")] // count -1
    [InlineData(new byte[] { 2, 0xFF, 0xFF, 0xFF, 0x7F }, "Corrupt preference file for k")] // count 2^31 - 1
    public void UndecodableValuesGiveAnEmptyListAndAnErrorLine(byte[] bytes, string error)
    {
        var (store, log) = NewStore();
        var stored = Convert.ToBase64String(bytes);
        store.SetString("k", stored);

        // The default of five true values is not used here, because the key exists.
        Assert.Empty(store.LoadBoolArray("k", true, 5));
        Assert.Equal(new[] { error }, log.Errors);
        Assert.Equal(stored, store.GetString("k")); // nothing in the store is changed
    }

    /// <summary>
    /// The first text has characters outside the Base64 alphabet; the second has seven characters,
    /// and Base64 text comes in groups of four.
    /// </summary>
    [Theory]
    [InlineData("not base64!")]
    [InlineData("AgMAAAA")]
    public void AValueThatIsNotBase64GivesAnEmptyListAndTheCorruptLine(string stored)
    {
        var (store, log) = NewStore();
        store.SetString("k", stored);

        Assert.Empty(store.LoadBoolArray("k", false, 3));
        Assert.Equal(new[] { "Corrupt preference file for k" }, log.Errors);
    }

    [Fact]
    public void AnAbsentArrayReadsAsItsDefaultAndWritesNothing()
    {
        var (store, _) = NewStore();

        Assert.Equal(Enumerable.Repeat(true, 8), store.LoadBoolArray("CarTexturesLocked2", true, 8));
        // Reading must not store the default as a side effect, nor trigger a write of the
        // preferences.
        Assert.Equal(0, store.Count);
        Assert.Equal(0, store.PersistCount);
    }

    /// <summary>
    /// The default matters only while the key is absent: a stored 2 reads as false even when the
    /// default is true.
    /// </summary>
    [Theory]
    [InlineData(null, false, false)]
    [InlineData(null, true, true)]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, false)]
    [InlineData(-1, false, false)]
    public void LoadBoolIsTrueOnlyForExactlyOne(int? stored, bool defaultValue, bool expected)
    {
        var (store, _) = NewStore();
        if (stored.HasValue) store.SetInt("RateUsUse", stored.Value);

        Assert.Equal(expected, store.LoadBool("RateUsUse", defaultValue));
    }

    [Fact]
    public void SaveBoolWritesOneOrZeroAndReportsARefusal()
    {
        var (store, log) = NewStore();
        Assert.True(store.SaveBool("RateUsUse", true));
        Assert.Equal(1, store.GetInt("RateUsUse"));
        Assert.True(store.SaveBool("RateUsUse", false));
        Assert.Equal(0, store.GetInt("RateUsUse"));

        Assert.False(store.SaveBool("", true));
        Assert.False(store.SaveBoolArray("", new[] { true }));
        // Both refused saves returned false, and they left one error line apiece.
        Assert.Equal(2, log.Errors.Count());
    }
}

public class SaveKeysTests
{
    /// <summary>Saves already hold these exact texts; a change of prefix or number format would lose them.</summary>
    [Fact]
    public void ComposedKeysKeepTheStoredFormat()
    {
        // The two arrays are compared by position, so a new key has to be added at the same place
        // in both. Numbers are appended without padding, as in Car12 and Trophy0.
        Assert.Equal(
            new[] { "Car12", "CarColor1", "CarTexture1", "CarColorsLocked0", "CarTexturesLocked2", "OpenLevel2", "FirstPlay4", "Trophy0", "NewMap3" },
            new[]
            {
                SaveKeys.Car(12), SaveKeys.CarColor(1), SaveKeys.CarTexture(1), SaveKeys.CarColorsLocked(0), SaveKeys.CarTexturesLocked(2),
                SaveKeys.OpenLevel(2), SaveKeys.FirstPlay(4), SaveKeys.Trophy(0), SaveKeys.NewMap(3),
            });
    }
}
