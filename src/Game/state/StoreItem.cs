namespace DisasterDash.Game.State;

/// <summary>One catalogue entry: a character or map with its price in gems and in coins.</summary>
public sealed class StoreItem
{
    public readonly string name;
    public readonly int gemsPrice;
    public readonly int CoinsPrice;

    public StoreItem(string name, int gemsPrice, int coinsPrice)
    {
        this.name = name;
        this.gemsPrice = gemsPrice;
        CoinsPrice = coinsPrice;
    }
}
