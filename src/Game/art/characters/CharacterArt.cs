using System.Numerics;
using DisasterDash.Game.State;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Art.Characters;

/// <summary>
/// The drawn animations of one character, cut from one atlas texture, plus a round portrait badge in a
/// texture of its own; Bob's and Orei's menu animations come from a second atlas, drawn when one of
/// their frames is first read.
/// </summary>
/// <remarks>
/// Every world frame is <see cref="FrameWidth"/> × <see cref="FrameHeight"/> pixels at 100 pixels a unit
/// (2.24 × 1.92 units), with the pivot at <see cref="Pivot"/>: between the feet, on the ground line, so
/// a sprite placed at the runner's feet never jitters from frame to frame. A standing character is about
/// 1.6 units tall and faces right. The menu frames share the pivot and world size but are drawn at 1.5
/// times the resolution (<see cref="MenuPixelsPerUnit"/>) for the larger menu display.
/// </remarks>
public sealed class CharacterArt : IArtSet
{
    public const int FrameWidth = 224;
    public const int FrameHeight = 192;

    /// <summary>Pixels from the frame's bottom edge up to the ground line the feet stand on.</summary>
    public const int GroundMargin = 12;

    public const float MenuScale = 1.5f;
    public const int MenuFrameWidth = (int)(FrameWidth * MenuScale);
    public const int MenuFrameHeight = (int)(FrameHeight * MenuScale);
    public const float MenuPixelsPerUnit = ArtStyle.PixelsPerUnit * MenuScale;
    public const int PortraitSize = 128;

    /// <summary>The feet's centre on the ground line, as a normalised pivot (0,0 bottom-left).</summary>
    public static readonly Vector2 Pivot = new(0.5f, GroundMargin / (float)FrameHeight);

    private readonly IReadOnlyList<Sprite>[] _frames;

    internal CharacterArt(players who, Texture atlas, IReadOnlyList<Sprite>[] frames, Sprite portrait)
    {
        Who = who;
        Name = Catalogue.CharacterKey(who);
        Atlas = atlas;
        _frames = frames;
        Portrait = portrait;
        List<SpriteGroup> groups = [];
        foreach (CharacterAnimation animation in AnimationTable.All)
        {
            if (frames[(int)animation].Count > 0)
                groups.Add(new SpriteGroup($"{Name} {animation}", frames[(int)animation]));
        }
        groups.Add(new SpriteGroup($"{Name} portrait", portrait));
        Groups = groups;
    }

    public players Who { get; }

    /// <summary>The catalogue name ("Bob", "rocky", ...).</summary>
    public string Name { get; }

    /// <summary>The texture every frame but the menu animations' is cut from.</summary>
    public Texture Atlas { get; }

    /// <summary>A round badge with head and shoulders, <see cref="PortraitSize"/> pixels square, pivot at its centre.</summary>
    public Sprite Portrait { get; }

    public IReadOnlyList<Sprite> Idle => _frames[(int)CharacterAnimation.Idle];
    public IReadOnlyList<Sprite> Run => _frames[(int)CharacterAnimation.Run];
    public IReadOnlyList<Sprite> Jump => _frames[(int)CharacterAnimation.Jump];
    public IReadOnlyList<Sprite> Fall => _frames[(int)CharacterAnimation.Fall];
    public IReadOnlyList<Sprite> Damage => _frames[(int)CharacterAnimation.Damage];
    public IReadOnlyList<Sprite> Death => _frames[(int)CharacterAnimation.Death];
    public IReadOnlyList<Sprite> Revive => _frames[(int)CharacterAnimation.Revive];

    /// <summary>The menu greeting, made to be played forwards and back; empty for all but Bob and Orei.</summary>
    public IReadOnlyList<Sprite> MenuIdle => _frames[(int)CharacterAnimation.MenuIdle];

    /// <summary>The menu's dash out of view after a pick; ends on a fading dust cloud. Empty for all but Bob and Orei.</summary>
    public IReadOnlyList<Sprite> MenuDeparture => _frames[(int)CharacterAnimation.MenuDeparture];

    public IReadOnlyList<SpriteGroup> Groups { get; }

    /// <summary>Draws the menu animations now, off the screen that shows them (else their first read draws them).</summary>
    public void DrawMenuFrames()
    {
        (MenuIdle as LazyFrames)?.Draw();
        (MenuDeparture as LazyFrames)?.Draw();
    }

    public IReadOnlyList<Sprite> Frames(CharacterAnimation animation) => _frames[(int)animation];

    /// <summary>Suggested playback rate; the run's is for world speed 1 and should be scaled by the world speed.</summary>
    public static float FramesPerSecond(CharacterAnimation animation) => AnimationTable.FramesPerSecond(animation);

    /// <summary>Whether the animation repeats (idle, run, fall, menu greeting) or plays once and holds its last frame.</summary>
    public static bool Loops(CharacterAnimation animation) => AnimationTable.Loops(animation);
}
