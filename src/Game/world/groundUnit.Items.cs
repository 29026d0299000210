using System.Numerics;
using DisasterDash.Game.State;
using DisasterDash.Game.World.Items;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;

namespace DisasterDash.Game.World;

/// <summary>The item placement of a ground unit: a row of coin groups and a row of pickups and hazards.</summary>
public sealed partial class groundUnit
{
    /// <summary>Child index of the holder the items are placed under.</summary>
    public const int ItemHolderIndex = 2;

    /// <summary>Rows stop this far short of the end piece's centre.</summary>
    private const float RowEndMargin = 5f;

    private static readonly int LevelCount = Enum.GetValues<Diffeculty>().Length;

    /// <summary>Fills the unit along its length: coin groups always, the ground row only with <paramref name="obstacles"/>.</summary>
    public void spawnItems(bool obstacles)
    {
        if (Transform.ChildCount <= ItemHolderIndex)
        {
            Log.Error($"ground unit '{Name}' has no item holder");
            return;
        }
        Transform holder = Transform.GetChild(ItemHolderIndex);
        float y = extents.Y * 0.5f;
        float rowEnd = nextSpawnX - RowEndMargin;

        if (CoinGroup.Length > 0 && MinDistCoin > 0f)
        {
            float x = obstacles ? Engine.Random.Range(10, 13) : Engine.Random.Range(10, 14);
            while (x < rowEnd)
            {
                // The last template is a spare that is never placed.
                GameObject group = CoinGroup[Engine.Random.Range(0, CoinGroup.Length - 1)];
                Place(group, holder, x, y);
                x += CoinSpacing();
            }
        }

        if (!obstacles || MinDistObstacles <= 0f)
            return;
        int variety = Math.Min(Globals.Diffeculty == Diffeculty.lvl6 ? 4 : 3, Obstacles.Length);
        float slot = Engine.Random.Range(7, 14);
        while (slot < rowEnd)
        {
            GameObject? item;
            if (Engine.Random.Range(0, 10) == 9)
                item = jetpack;
            else if (Engine.Random.Range(0, 10) <= 1)
                item = trampoline;
            else
                item = variety > 0 ? Obstacles[Engine.Random.Range(0, variety)] : null;
            if (item is not null)
                Place(item, holder, slot, y);
            slot += ObstacleSpacing();
        }
    }

    // Coin groups come at an uneven rhythm at every level.
    private float CoinSpacing() =>
        MaxDistCoin > MinDistCoin ? Engine.Random.Range(MinDistCoin, MaxDistCoin) : MinDistCoin;

    // The ground row spreads out up to the maximum at the first level and closes to the minimum at
    // the last, so hazards come thicker as the run gets faster.
    private float ObstacleSpacing()
    {
        if (MaxDistObstacles <= MinDistObstacles)
            return MinDistObstacles;
        int level = Math.Clamp((int)Globals.Diffeculty, 0, LevelCount - 1);
        float reach = (MaxDistObstacles - MinDistObstacles) * (LevelCount - 1 - level) / (LevelCount - 1);
        return MinDistObstacles + Engine.Random.Range(0f, reach);
    }

    // Placed before the copy wakes, so coin groups and rockets start their own moves from their slot.
    // Every item comes from the pools and goes back to them as the unit leaves.
    private void Place(GameObject template, Transform holder, float x, float y) =>
        Engine.Pools.Take(template, holder.TransformPoint(new Vector2(x, y)), holder);
}
