using System.Numerics;
using DisasterDash.Game.State;
using DisasterDash.Platform.Core;

namespace DisasterDash.Game.World.Items;

/// <summary>
/// A floating group of coins. When it first appears it rises higher the harder the level, and spreads
/// its coins apart by a random factor while each coin keeps its own size.
/// </summary>
public sealed class CoinGroup : Component
{
    // Shared by every group: only the main thread lays units.
    private static readonly List<Coin> Coins = new(32);

    public float maxScale = 1f;

    private bool _enabledBefore;

    protected override void OnEnable()
    {
        if (_enabledBefore)
            return;
        _enabledBefore = true;
        int level = Math.Min(Math.Max((int)Globals.Diffeculty, 0), 4);
        float rise = Engine.Random.Range(0f, 1f) + level;
        Transform.LocalPosition += new Vector2(0f, rise);

        float s = Engine.Random.Range(1f, MathF.Max(1f, maxScale));
        Transform.LocalScale *= s;
        Coins.Clear();
        GameObject.GetComponentsInChildren(Coins, includeInactive: true);
        foreach (Coin coin in Coins)
            coin.resize(s);
        Coins.Clear();
    }
}
