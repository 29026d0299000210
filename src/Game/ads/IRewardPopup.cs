namespace DisasterDash.Game.Ads;

/// <summary>The store's reward popup, as the store's advert handler calls it after crediting a reward.</summary>
public interface IRewardPopup
{
    void rewardpopup(int amount, bool isgems);
}
