/*
 * Stores shader values in two independent sets, colours and floats, each a pair of parallel arrays
 * with a count. Setters look a name up and overwrite its value or append a new entry, while
 * getters share the same linear search. Entries keep the order in which they were first set, which
 * is the order the indexed accessors expose. Clearing and copying reuse the arrays where they are
 * large enough.
 */
using Quelvar.Platform.Mathematics;

namespace Quelvar.Platform.Rendering;

/// <summary>
/// Colour and float shader values by property name, set on one renderer without touching its
/// shared material. Reusable: setting or reading a name already present never allocates.
/// </summary>
public sealed class MaterialPropertyBlock
{
    /// <summary>
    /// Slot i of the names belongs to slot i of the values, and only slots below the count are in
    /// use. Both arrays of a pair must always have the same length, since growth checks the names
    /// alone.
    /// </summary>
    private string[] colorNames = new string[4];
    private Color[] colorValues = new Color[4];
    private int colorCount;
    private string[] floatNames = new string[4];
    private float[] floatValues = new float[4];
    private int floatCount;

    public bool IsEmpty => colorCount == 0 && floatCount == 0;

    public int ColorCount => colorCount;

    public int FloatCount => floatCount;

    public void SetColor(string name, Color value)
    {
        var index = IndexOf(colorNames, colorCount, name);
        // Append may replace both arrays through the refs, so the value is stored through the
        // field afterwards.
        if (index < 0) index = Append(ref colorNames, ref colorValues, ref colorCount, name);
        colorValues[index] = value;
    }

    public void SetFloat(string name, float value)
    {
        var index = IndexOf(floatNames, floatCount, name);
        if (index < 0) index = Append(ref floatNames, ref floatValues, ref floatCount, name);
        floatValues[index] = value;
    }

    /// <summary>The colour set under <paramref name="name"/>, or transparent black when none is.</summary>
    public Color GetColor(string name) => TryGetColor(name, out var value) ? value : default;

    /// <summary>The float set under <paramref name="name"/>, or 0 when none is.</summary>
    public float GetFloat(string name) => TryGetFloat(name, out var value) ? value : 0f;

    public bool TryGetColor(string name, out Color value)
    {
        var index = IndexOf(colorNames, colorCount, name);
        value = index >= 0 ? colorValues[index] : default;
        return index >= 0;
    }

    public bool TryGetFloat(string name, out float value)
    {
        var index = IndexOf(floatNames, floatCount, name);
        value = index >= 0 ? floatValues[index] : 0f;
        return index >= 0;
    }

    public bool HasColor(string name) => IndexOf(colorNames, colorCount, name) >= 0;

    public bool HasFloat(string name) => IndexOf(floatNames, floatCount, name) >= 0;

    public string GetColorName(int index) => colorNames[CheckIndex(index, colorCount)];

    public Color GetColorAt(int index) => colorValues[CheckIndex(index, colorCount)];

    public string GetFloatName(int index) => floatNames[CheckIndex(index, floatCount)];

    public float GetFloatAt(int index) => floatValues[CheckIndex(index, floatCount)];

    /// <summary>Removes every value and keeps the storage for reuse.</summary>
    public void Clear()
    {
        // Names are cleared to release the strings; old values stay in place, out of reach once
        // the count is 0.
        Array.Clear(colorNames, 0, colorCount);
        Array.Clear(floatNames, 0, floatCount);
        colorCount = 0;
        floatCount = 0;
    }

    /// <summary>Makes this block hold exactly the values of <paramref name="source"/>.</summary>
    public void CopyFrom(MaterialPropertyBlock source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (ReferenceEquals(source, this)) return;
        Copy(source.colorNames, source.colorValues, source.colorCount, ref colorNames, ref colorValues, ref colorCount);
        Copy(source.floatNames, source.floatValues, source.floatCount, ref floatNames, ref floatValues, ref floatCount);
    }

    /// <summary>
    /// Compares ordinally, so names differing in case are separate properties. A null or empty name
    /// throws here, which covers setters and lookups alike.
    /// </summary>
    private static int IndexOf(string[] names, int count, string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A shader property needs a name.", nameof(name));
        for (var i = 0; i < count; i++)
        {
            if (string.Equals(names[i], name, StringComparison.Ordinal)) return i;
        }

        return -1;
    }

    /// <summary>
    /// Reserves the next slot and returns its index, leaving the value for the caller to write. A
    /// fifth name in a set of four grows both arrays to 8 and returns 4.
    /// </summary>
    private static int Append<T>(ref string[] names, ref T[] values, ref int count, string name)
    {
        if (count == names.Length)
        {
            Array.Resize(ref names, count * 2);
            Array.Resize(ref values, count * 2);
        }

        names[count] = name;
        return count++;
    }

    private static void Copy<T>(string[] fromNames, T[] fromValues, int fromCount, ref string[] names, ref T[] values, ref int count)
    {
        if (names.Length < fromCount)
        {
            // Takes the source's capacity rather than its count, which leaves the same room for
            // later additions.
            names = new string[fromNames.Length];
            values = new T[fromNames.Length];
        }

        // Drops names beyond the new count: going from 3 entries to 1 clears slots 1 and 2. After
        // a reallocation the length is 0, because the old count was below the new one.
        Array.Clear(names, fromCount, Math.Max(0, count - fromCount));
        Array.Copy(fromNames, names, fromCount);
        Array.Copy(fromValues, values, fromCount);
        count = fromCount;
    }

    /// <summary>
    /// The unsigned cast turns a negative index into a huge number, so one comparison checks both
    /// ends. Checking against the count, not the array length, keeps leftover slots unreadable.
    /// </summary>
    private static int CheckIndex(int index, int count) =>
        (uint)index < (uint)count ? index : throw new ArgumentOutOfRangeException(nameof(index), $"Index {index} is outside the {count} values of the block.");
}
