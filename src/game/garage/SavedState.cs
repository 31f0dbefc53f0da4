using System.Buffers.Binary;
using Host;

namespace Game;

/// <summary>
/// The bool and bool-array encodings the game lays over the store. A bool is the int 1 or 0. A bool array
/// is Base64 of: a kind tag byte 2, the element count as a little-endian 32-bit int, then the elements as
/// bits, least significant bit first, with the unused high bits of the last byte 0.
/// </summary>
public static class SavedState
{
    private const byte BoolArrayTag = 2;
    private const int HeaderSize = 5;

    /// <summary>
    /// Counts above this are treated as corrupt: missing bits read as false, so a damaged count could
    /// otherwise ask for a list of two billion elements. No list the game saves comes near it.
    /// </summary>
    public const int MaxBoolArrayLength = 1 << 20;

    /// <summary>Writes 1 for true, 0 for false. False when the store refuses the write.</summary>
    public static bool SaveBool(this PrefStore store, string key, bool value)
    {
        try
        {
            store.SetInt(key, value ? 1 : 0);
            return true;
        }
        catch (PrefStoreRefusedException e)
        {
            store.Log.Error($"{key} could not be saved: {e.Message}");
            return false;
        }
    }

    /// <summary>True only when the stored int is exactly 1 (the default stands in for an absent key).</summary>
    public static bool LoadBool(this PrefStore store, string key, bool defaultValue) =>
        store.GetInt(key, defaultValue ? 1 : 0) == 1;

    /// <summary>Encodes the list and writes it as a string. False when the store refuses the write.</summary>
    public static bool SaveBoolArray(this PrefStore store, string key, IReadOnlyList<bool> values)
    {
        try
        {
            store.SetString(key, EncodeBoolArray(values));
            return true;
        }
        catch (PrefStoreRefusedException e)
        {
            store.Log.Error($"{key} could not be saved: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The stored list, or <paramref name="defaultSize"/> copies of <paramref name="defaultValue"/> when the
    /// key is absent. A stored value that cannot be decoded gives an empty list and an error-log line.
    /// </summary>
    public static List<bool> LoadBoolArray(this PrefStore store, string key, bool defaultValue, int defaultSize)
    {
        if (!store.HasKey(key)) return Enumerable.Repeat(defaultValue, Math.Max(0, defaultSize)).ToList();
        return DecodeBoolArray(store.GetString(key), key, store.Log);
    }

    public static string EncodeBoolArray(IReadOnlyList<bool> values)
    {
        var bytes = new byte[HeaderSize + (values.Count + 7) / 8];
        bytes[0] = BoolArrayTag;
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(1, 4), values.Count);
        for (int i = 0; i < values.Count; i++)
            if (values[i]) bytes[HeaderSize + i / 8] |= (byte)(1 << (i % 8));
        return Convert.ToBase64String(bytes);
    }

    public static List<bool> DecodeBoolArray(string stored, string key, Log log)
    {
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(stored);
        }
        catch (FormatException)
        {
            log.Error("Corrupt preference file for " + key);
            return new List<bool>();
        }
        if (bytes.Length <= 4)
        {
            log.Error("Corrupt preference file for " + key);
            return new List<bool>();
        }
        if (bytes[0] != BoolArrayTag)
        {
            log.Error(key + " is not a boolean array");
            return new List<bool>();
        }
        int count = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(1, 4));
        if (count < 0 || count > MaxBoolArrayLength)
        {
            log.Error("Corrupt preference file for " + key);
            return new List<bool>();
        }
        var list = new List<bool>(count);
        for (int i = 0; i < count; i++)
        {
            int at = HeaderSize + i / 8;
            list.Add(at < bytes.Length && (bytes[at] & (1 << (i % 8))) != 0);
        }
        return list;
    }
}
