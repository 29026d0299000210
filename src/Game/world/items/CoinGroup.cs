using System.Numerics;
using DisasterDash.Game.State;
using DisasterDash.Platform.Core;

namespace DisasterDash.Game.World.Items;

/// <summary>
/// A floating group of coins. When it first appears it rises higher the harder the level, and spreads
/// its coins apart by a random factor while each coin keeps its own size; laid again from the pool it
/// does the same with all its coins back.
/// </summary>
public sealed class CoinGroup : Component
{
    // Shared by every group: only the main thread lays units.
    private static readonly List<Coin> Coins = new(32);

    public float maxScale = 1f;

    // Each coin and where it sits in the group, read when the group is first laid.
    private Coin[] _coins = [];
    private Vector2[] _places = [];
    private Vector2[] _scales = [];
    private bool _enabledBefore;

    protected override void OnEnable()
    {
        if (!_enabledBefore)
        {
            _enabledBefore = true;
            Coins.Clear();
            GameObject.GetComponentsInChildren(Coins, includeInactive: true);
            _coins = [.. Coins];
            Coins.Clear();
            _places = new Vector2[_coins.Length];
            _scales = new Vector2[_coins.Length];
            for (int i = 0; i < _coins.Length; i++)
            {
                _places[i] = _coins[i].Transform.LocalPosition;
                _scales[i] = _coins[i].Transform.LocalScale;
            }
        }
        else
        {
            // Laid again from the pool: every coin comes back, collected or not.
            for (int i = 0; i < _coins.Length; i++)
            {
                if (!_coins[i].IsDestroyed)
                    _coins[i].ReturnTo(Transform, _places[i], _scales[i]);
            }
        }
        int level = Math.Min(Math.Max((int)Globals.Diffeculty, 0), 4);
        float rise = Engine.Random.Range(0f, 1f) + level;
        Transform.LocalPosition += new Vector2(0f, rise);

        float s = Engine.Random.Range(1f, MathF.Max(1f, maxScale));
        Transform.LocalScale *= s;
        foreach (Coin coin in _coins)
        {
            if (!coin.IsDestroyed)
                coin.resize(s);
        }
    }
}
