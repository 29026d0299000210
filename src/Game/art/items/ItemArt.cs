using System.Numerics;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Art.Items;

/// <summary>
/// Coins, gem, power-ups, effects, water, hazards and pickups of the run, at 100 pixels a unit.
/// Frames of an animation share one texture. Hazards carry collider outlines (local units).
/// </summary>
public sealed class ItemArt : IArtSet
{
    internal ItemArt()
    {
        CoinSpin = ItemArtFactory.CoinSpin();
        Gem = ItemArtFactory.Gem();
        Shield = ItemArtFactory.Shield();
        Medkit = ItemArtFactory.Medkit();
        DoubleCoin = ItemArtFactory.DoubleCoin();
        Magnet = ItemArtFactory.Magnet();
        MagnetField = ItemArtFactory.MagnetField();
        ShieldBubble = ItemArtFactory.ShieldBubble();
        ShieldBurst = ItemArtFactory.ShieldBurst();
        StarPickup = ItemArtFactory.StarPickup();
        Heal = ItemArtFactory.Heal();
        Water = ItemArtFactory.Water();
        Bubbles = ItemArtFactory.Bubbles();
        Splash = ItemArtFactory.Splash();
        Tnt = ItemArtFactory.Tnt();
        Saw = ItemArtFactory.Saw();
        Rocket = ItemArtFactory.Rocket();
        Jetpack = ItemArtFactory.Jetpack();
        JetpackPickup = ItemArtFactory.JetpackPickup();
        Trampoline = ItemArtFactory.Trampoline();
        Boom = ItemArtFactory.Boom();
        Groups =
        [
            new("coin spin", CoinSpin), new("gem", Gem),
            new("shield", Shield), new("medkit", Medkit), new("double coin", DoubleCoin), new("magnet", Magnet),
            new("magnet field", MagnetField), new("shield bubble", ShieldBubble), new("shield burst", ShieldBurst),
            new("star pickup", StarPickup), new("heal", Heal),
            new("water", Water), new("bubbles", Bubbles), new("splash", Splash),
            new("tnt", Tnt), new("saw", Saw), new("rocket", Rocket),
            new("jetpack", Jetpack), new("jetpack pickup", JetpackPickup), new("trampoline", Trampoline),
            new("boom", Boom),
        ];
    }

    /// <summary>Seconds a frame for the looping item animations (coin spin, rocket, jetpack).</summary>
    public const float LoopFrameTime = 1f / 12f;

    /// <summary>Seconds a frame for the one-shot effects (bursts, splash, boom, bounce).</summary>
    public const float EffectFrameTime = 1f / 20f;

    /// <summary>Water surface height below the water sprite's top, in units (the sprite's pivot is its top centre).</summary>
    public const float WaterSurfaceDepth = ItemArtFactory.WaterSurfacePixels / ArtStyle.PixelsPerUnit;

    /// <summary>The coin turning through half a revolution; loop it.</summary>
    public IReadOnlyList<Sprite> CoinSpin { get; }
    public Sprite Gem { get; }
    public Sprite Shield { get; }
    public Sprite Medkit { get; }
    public Sprite DoubleCoin { get; }
    public Sprite Magnet { get; }

    /// <summary>The translucent field around a runner with the magnet (4.4 units across).</summary>
    public Sprite MagnetField { get; }
    public Sprite ShieldBubble { get; }
    public IReadOnlyList<Sprite> ShieldBurst { get; }
    public IReadOnlyList<Sprite> StarPickup { get; }
    public IReadOnlyList<Sprite> Heal { get; }

    /// <summary>A water body 2.56 units wide that tiles left-right; pivot at its top centre.</summary>
    public Sprite Water { get; }

    /// <summary>Three bubble sizes, small to large.</summary>
    public IReadOnlyList<Sprite> Bubbles { get; }

    /// <summary>A splash rising from its pivot at the bottom centre.</summary>
    public IReadOnlyList<Sprite> Splash { get; }

    /// <summary>The TNT crate, pivot at its bottom centre; outline = the crate without its fuse.</summary>
    public Sprite Tnt { get; }

    /// <summary>The saw blade, pivot at its hub (the game turns it); outline = a circle inside the teeth.</summary>
    public Sprite Saw { get; }

    /// <summary>The rocket flying left, flame flickering behind; pivot at the body's centre, outline = the body.</summary>
    public IReadOnlyList<Sprite> Rocket { get; }

    /// <summary>The worn jetpack, propeller turning and nozzles firing; loop it.</summary>
    public IReadOnlyList<Sprite> Jetpack { get; }

    /// <summary>The jetpack lying in the run as a pickup, with a glow.</summary>
    public Sprite JetpackPickup { get; }

    /// <summary>Colour of the jetpack's smoke trail.</summary>
    public Color JetpackTrail { get; } = Color.FromBytes(0xFF, 0xC8, 0x7A, 0xB4);

    /// <summary>[0] at rest, then one bounce (mat pressed, thrown up, settling); pivot at its feet.</summary>
    public IReadOnlyList<Sprite> Trampoline { get; }

    /// <summary>The explosion, flash to smoke.</summary>
    public IReadOnlyList<Sprite> Boom { get; }

    public IReadOnlyList<SpriteGroup> Groups { get; }

    internal static Vector2 Centre => new(0.5f, 0.5f);
}
