using System.Numerics;
using DisasterDash.Game.Art.Items;
using DisasterDash.Game.Sound;
using DisasterDash.Game.State;
using DisasterDash.Game.World.Items;
using DisasterDash.Platform.Animation;
using DisasterDash.Platform.Audio;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Physics;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Scenes;

/// <summary>The coin-group templates of a ground unit: five shapes of spinning coins, and a spare last one that is never placed.</summary>
public static class WorldGroundCoins
{
    /// <summary>Spacing of the coins inside a group before the group is spread.</summary>
    public const float CoinStep = 0.8f;

    /// <summary>The largest spread of a group.</summary>
    public const float MaxScale = 1.35f;

    /// <summary>
    /// Coins float this much higher in their group than the group's own climb, so that at the first
    /// levels the lowest row hovers over a crate rather than inside it and still brushes a runner's head.
    /// </summary>
    public const float CoinLift = 0.5f;

    // Every shape is laid out from its lowest coin at y 0.
    private static readonly (string Name, Vector2[] Coins)[] Shapes =
    [
        ("line", Row(5, 0f)),
        ("arc", [new(-1.6f, 0f), new(-0.8f, 0.55f), new(0f, 0.8f), new(0.8f, 0.55f), new(1.6f, 0f)]),
        ("block", [.. Row(3, 0f), .. Row(3, CoinStep)]),
        ("rise", [new(-1.2f, 0f), new(-0.4f, 0.5f), new(0.4f, 1f), new(1.2f, 1.5f)]),
        ("diamond", [new(-0.8f, 0.6f), new(0f, 0f), new(0f, 0.6f), new(0f, 1.2f), new(0.8f, 0.6f)]),
        ("single", [Vector2.Zero]),
    ];

    /// <summary>The templates, the spare last.</summary>
    public static GameObject[] Groups(GameContext ctx)
    {
        IReadOnlyList<Sprite> spin = ctx.Art.Items.CoinSpin;
        var clip = new AnimationClip("spin", spin, 1f / ItemArt.LoopFrameTime);
        AudioClip ding = ctx.Sound.Effect(SoundEffectKind.Coin);
        var groups = new GameObject[Shapes.Length];
        for (int i = 0; i < Shapes.Length; i++)
        {
            GameObject group = GameObject.CreateTemplate(ctx.Engine, "coins " + Shapes[i].Name);
            group.AddComponent<CoinGroup>(g => g.maxScale = MaxScale);
            // One source for the whole group (item sounds follow the effects switch as the run is set up):
            // its coins chime through it as one-shots.
            AudioSource audio = group.AddComponent<AudioSource>(a => (a.Clip, a.PlayOnAwake, a.Mute) = (ding, false, !Globals.sounds));
            foreach (Vector2 at in Shapes[i].Coins)
                AddCoin(group, at, spin[0], clip, audio);
            groups[i] = group;
        }
        return groups;
    }

    private static void AddCoin(GameObject group, Vector2 at, Sprite face, AnimationClip spin, AudioSource audio)
    {
        GameObject coin = group.CreateChild("coin", at + new Vector2(0f, CoinLift));
        coin.Tag = "coin";
        coin.AddComponent<SpriteRenderer>(r => (r.Sprite, r.SortingLayerName) = (face, "items"));
        SpriteAnimation animation = coin.AddComponent<SpriteAnimation>(a => a.Clip = spin);
        coin.AddComponent<BoxCollider2D>(c => (c.IsTrigger, c.Size) = (true, new Vector2(0.56f, 0.56f)));
        coin.AddComponent<Coin>(c => (c.animator, c.audio) = (animation, audio));
    }

    private static Vector2[] Row(int count, float y)
    {
        var row = new Vector2[count];
        for (int i = 0; i < count; i++)
            row[i] = new Vector2((i - (count - 1) * 0.5f) * CoinStep, y);
        return row;
    }
}
