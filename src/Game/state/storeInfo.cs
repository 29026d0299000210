namespace DisasterDash.Game.State;

/// <summary>
/// What the player owns: power-up counts, then characters, then maps. The fields' names are the short
/// codes of purchases and the keys of the cloud profile, and their order is the order of its JSON text.
/// </summary>
public sealed class storeInfo
{
    public int shield;
    public int medkit;
    public int doublecoin;
    public int magnet;

    public int Bob;
    public int Orei;
    public int Max;
    public int Akako;
    public int Goro;
    public int rocky;
    public int Nero;

    public int Factory;
    public int Farm;
    public int Happy_lands = 1;
    public int Pharadohs;
    public int Rooftops;
    public int Sunset_hills;

    /// <summary>The 17 field names in declaration order.</summary>
    public static readonly IReadOnlyList<string> FieldNames = Array.AsReadOnly(new[]
    {
        nameof(shield), nameof(medkit), nameof(doublecoin), nameof(magnet),
        nameof(Bob), nameof(Orei), nameof(Max), nameof(Akako), nameof(Goro), nameof(rocky), nameof(Nero),
        nameof(Factory), nameof(Farm), nameof(Happy_lands), nameof(Pharadohs), nameof(Rooftops), nameof(Sunset_hills),
    });

    private static readonly Dictionary<string, int> IndexOfName = BuildIndex();

    public storeInfo DeepCopy() => (storeInfo)MemberwiseClone();

    /// <summary>Gives <paramref name="into"/> every field of this one (a copy kept without making one).</summary>
    public void CopyTo(storeInfo into)
    {
        ArgumentNullException.ThrowIfNull(into);
        for (int i = 0; i < FieldNames.Count; i++)
            into.FieldAt(i) = FieldAt(i);
    }

    public static bool HasField(string name) => IndexOfName.ContainsKey(name);

    /// <summary>The field named <paramref name="name"/> (exact spelling); throws for a name that is no field.</summary>
    public int GetField(string name) => Field(name);

    public void SetField(string name, int value) => Field(name) = value;

    public bool TryGetField(string name, out int value)
    {
        bool found = IndexOfName.TryGetValue(name, out int index);
        value = found ? FieldAt(index) : 0;
        return found;
    }

    /// <summary>Every field with its value, in declaration order.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> ListFields()
    {
        var fields = new KeyValuePair<string, int>[FieldNames.Count];
        for (int i = 0; i < fields.Length; i++)
            fields[i] = new KeyValuePair<string, int>(FieldNames[i], FieldAt(i));
        return fields;
    }

    private ref int Field(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!IndexOfName.TryGetValue(name, out int index))
            throw new ArgumentException($"storeInfo has no field named \"{name}\"", nameof(name));
        return ref FieldAt(index);
    }

    private ref int FieldAt(int index)
    {
        switch (index)
        {
            case 0: return ref shield;
            case 1: return ref medkit;
            case 2: return ref doublecoin;
            case 3: return ref magnet;
            case 4: return ref Bob;
            case 5: return ref Orei;
            case 6: return ref Max;
            case 7: return ref Akako;
            case 8: return ref Goro;
            case 9: return ref rocky;
            case 10: return ref Nero;
            case 11: return ref Factory;
            case 12: return ref Farm;
            case 13: return ref Happy_lands;
            case 14: return ref Pharadohs;
            case 15: return ref Rooftops;
            case 16: return ref Sunset_hills;
            default: throw new ArgumentOutOfRangeException(nameof(index));
        }
    }

    private static Dictionary<string, int> BuildIndex()
    {
        var index = new Dictionary<string, int>(FieldNames.Count, StringComparer.Ordinal);
        for (int i = 0; i < FieldNames.Count; i++)
            index.Add(FieldNames[i], i);
        return index;
    }
}
