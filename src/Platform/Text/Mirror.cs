/*
 * Looks up the facing partner of a character in both directions; BidiLine swaps single-char
 * clusters at odd levels through it.
 */
namespace DisasterDash.Platform.Text;

/// <summary>Brackets and other paired signs that face the other way inside right-to-left text.</summary>
internal static class Mirror
{
    /// <summary>
    /// Partners stand side by side, so the length must stay even, and no character may repeat,
    /// because Add throws on a duplicate key.
    /// </summary>
    private const string Pairs = "()<>[]{}«»‹›⁅⁆⁽⁾₍₎≤≥≦≧≪≫∈∋⊂⊃⊆⊇〈〉《》「」『』【】〔〕〖〗〘〙〚〛⟨⟩⟪⟫⟦⟧⦃⦄⦅⦆﹙﹚﹛﹜﹝﹞（）［］｛｝＜＞";

    private static readonly Dictionary<char, char> Map = Build();

    public static bool TryGet(char c, out char mirrored) => Map.TryGetValue(c, out mirrored);

    private static Dictionary<char, char> Build()
    {
        var map = new Dictionary<char, char>(Pairs.Length);
        for (int i = 0; i < Pairs.Length; i += 2)
        {
            map.Add(Pairs[i], Pairs[i + 1]);
            map.Add(Pairs[i + 1], Pairs[i]);
        }
        return map;
    }
}
