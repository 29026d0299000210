namespace DisasterDash.Game.Sound.Voices;

/// <summary>A vowel as its first three formant frequencies (Hz) for an adult male voice.</summary>
internal readonly record struct Vowel(float F1, float F2, float F3)
{
    public static readonly Vowel A = new(730, 1090, 2440);   // "father"
    public static readonly Vowel E = new(530, 1840, 2480);   // "bed"
    public static readonly Vowel I = new(270, 2290, 3010);   // "see"
    public static readonly Vowel O = new(570, 840, 2410);    // "ought"
    public static readonly Vowel U = new(300, 870, 2240);    // "boot"
    public static readonly Vowel Ae = new(660, 1720, 2410);  // "cat"
    public static readonly Vowel Uh = new(640, 1190, 2390);  // "but"
    public static readonly Vowel Oo = new(440, 1020, 2240);  // "book"
    /// <summary>The closed-mouth hum of m and n.</summary>
    public static readonly Vowel Nasal = new(260, 1150, 2300);

    public static Vowel Lerp(Vowel a, Vowel b, float x) =>
        new(a.F1 + (b.F1 - a.F1) * x, a.F2 + (b.F2 - a.F2) * x, a.F3 + (b.F3 - a.F3) * x);
}
