using System.Globalization;
using System.Numerics;
using DisasterDash.Game.Cloud;
using DisasterDash.Game.State;
using DisasterDash.Platform.Cloud;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.Storage;
using DisasterDash.Platform.Tweening;
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.Screens;

/// <summary>
/// Map selection, where a run starts: the six maps in a carousel with the selected character, the map's
/// name and the player's best on it. An owned map is played (with at least one unit of power); a locked
/// one is bought with coins or gems through the cloud controller.
/// </summary>
public sealed class LevelSelectionManager : Component, IMapCarouselOwner
{
    public const int MenuScene = 1;
    public const int StoreScene = 4;
    public const int RunScene = 7;

    /// <summary>Anchored x of the two buttons under a locked map; an owned map brings both to the centre.</summary>
    public const float GemsButtonX = -230f;
    public const float CoinsButtonX = 230f;

    /// <summary>Seconds a purchase may take before the busy popup gives up on it (a late answer still counts).</summary>
    public const float PurchaseTimeoutSeconds = 15f;

    public int selectedLevel;

    /// <summary>One picture per character, by <see cref="players"/> value (scene value).</summary>
    public Sprite[] players = [];
    public Image? selectedPlayer;
    public GameObject? coinIcon;
    public MessagePopup? buyStat_popup;
    public LoadingPopup? loading_popup;
    public MessagePopup? noPwr_popup;
    public Text? LevelName;
    public Button? coinsButton;
    public Button? gemsButton;
    public Dictionary<string, int> unlockedlvls = new(StringComparer.Ordinal);
    public Image[] lockImages = [];
    public Text? maxDistance;

    /// <summary>The device's preferences, where the power and the last map are kept (a scene value).</summary>
    public IPreferenceStore? preferences;

    /// <summary>The balances and the power shown at the top of the screen.</summary>
    public Text? coinsBalance;
    public Text? gemsBalance;
    public Text? powerLabel;

    /// <summary>What the no-power popup says under its title (scene value).</summary>
    public string noPowerHint = "";

    private Text? _coinsLabel;
    private Text? _gemsLabel;
    private Vector2 _priceAt;
    private int _purchase;
    private int _shownCoins = -1;
    private int _shownGems = -1;
    private UserInfo? _shownProfile;
    private storeInfo? _shownStore;

    protected override void Start()
    {
        _coinsLabel = coinsButton?.GetComponentInChildren<Text>();
        _gemsLabel = gemsButton?.GetComponentInChildren<Text>();
        _priceAt = _coinsLabel?.RectTransform.AnchoredPosition ?? Vector2.Zero;
        refresh();
        changeSelectedLevel(0);
    }

    // The screen follows the profile as it changes: a profile read that arrives after the screen opened
    // shows everything again; a purchase or a reward changes the balances.
    protected override void Update()
    {
        if (!ReferenceEquals(Globals.userInfo, _shownProfile) || !ReferenceEquals(Globals.storeInfo, _shownStore))
            refresh();
        else if (Globals.userInfo.coins != _shownCoins || Globals.userInfo.gems != _shownGems)
            ShowBalances();
    }

    /// <summary>Shows the selected character, takes the owned maps from the store record, and shows the map in view again.</summary>
    public void refresh()
    {
        (_shownProfile, _shownStore) = (Globals.userInfo, Globals.storeInfo);
        int who = (int)Globals.selectedPlayer;
        if (selectedPlayer is not null && who >= 0 && who < players.Length)
            selectedPlayer.Sprite = players[who];
        unlockedlvls.Clear();
        foreach ((string field, int value) in Globals.storeInfo.ListFields())
        {
            unlockedlvls[field] = value;
            Log.Info(field + "  " + value.ToString(CultureInfo.InvariantCulture));
        }
        ShowBalances();
        changeSelectedLevel(selectedLevel);
    }

    /// <summary>The carousel came to rest on map <paramref name="currentIndex"/>.</summary>
    public void changeSelectedLevel(int currentIndex)
    {
        if (currentIndex < 0 || currentIndex >= Constants.lvls.Count)
            return;
        selectedLevel = currentIndex;
        StoreItem map = Constants.lvls[currentIndex];
        int best = Globals.userInfo.MapsProgress.GetValueOrDefault(map.name);
        maxDistance?.TweenText(best.ToString(CultureInfo.InvariantCulture), 0.2f, ScrambleMode.Numerals);
        LevelName?.TweenText(strings.getWord(map.name.Replace('_', ' ')), 0.3f, ScrambleMode.All);

        bool owned = IsOwned(currentIndex);
        Image? padlock = currentIndex < lockImages.Length ? lockImages[currentIndex] : null;
        padlock?.TweenAlpha(owned ? 0f : 1f, 0.3f);
        coinIcon?.SetActive(!owned);
        // A price stands beside the coin; "play" has the button to itself.
        if (_coinsLabel is not null)
            _coinsLabel.RectTransform.AnchoredPosition = owned ? _priceAt with { X = 0f } : _priceAt;
        if (owned)
            _coinsLabel?.TweenText(strings.getWord("play"), 0.2f, ScrambleMode.All);
        else
        {
            if (_coinsLabel is not null)
                Engine.Tweens.KillAll(_coinsLabel);
            SetLabel(_coinsLabel, map.CoinsPrice);
            SetLabel(_gemsLabel, map.gemsPrice);
        }
        // The gems button hides behind "play" on an owned map: out of reach of the pointer and the focus.
        if (gemsButton is not null)
            gemsButton.Interactable = gemsButton.IsNavigable = !owned;
        Slide(gemsButton, owned ? 0f : GemsButtonX);
        Slide(coinsButton, owned ? 0f : CoinsButtonX);
    }

    /// <summary>The coins button: "play" on an owned map, otherwise the purchase with coins.</summary>
    public void OnCoinPress()
    {
        if (IsOwned(selectedLevel))
            LoadLevel(selectedLevel);
        else
            BuyCoins(selectedLevel);
    }

    /// <summary>The gems button: the purchase with gems (an owned map is not bought twice).</summary>
    public void onGemPress()
    {
        if (!IsOwned(selectedLevel))
            BuyGems(selectedLevel);
    }

    public void BuyCoins(int index) => buyItem(Constants.lvls[index].name, Constants.lvls[index].CoinsPrice, 1, gems: false);

    public void BuyGems(int index) => buyItem(Constants.lvls[index].name, Constants.lvls[index].gemsPrice, 1, gems: true);

    /// <summary>Starts a run on map <paramref name="index"/>: not without power, not on a locked map.</summary>
    public void LoadLevel(int index)
    {
        if ((preferences?.GetInt(Constants.PWR_KEY) ?? 0) <= 0)
        {
            noPwr_popup?.Show(NoPowerMessage());
            return;
        }
        if (!IsOwned(index))
            return;
        preferences?.SetInt(Constants.SELECTED_MAP_KEY, index);
        Log.Info(index.ToString(CultureInfo.InvariantCulture));
        Globals.CurrentEnvironment = (background)index;
        Transition.Instance()?.loadScene(RunScene);
    }

    /// <summary>Buys <paramref name="value"/> of the store field <paramref name="shortcode"/> for <paramref name="price"/> coins or gems.</summary>
    public void buyItem(string shortcode, int price, int value, bool gems)
    {
        int balance = gems ? Globals.userInfo.gems : Globals.userInfo.coins;
        if (balance < price)
        {
            showBuyStatpopup(gems ? "No enough gems" : "No enough coins");
            return;
        }
        loading_popup?.Show(strings.getWord("please wait"));
        int purchase = ++_purchase;
        CancelInvoke(nameof(purchaseTimedOut));
        Invoke(nameof(purchaseTimedOut), PurchaseTimeoutSeconds);
        try
        {
            int current = Globals.storeInfo.GetField(shortcode);
            FirebaseController cloud = FirebaseController.Instance() ?? throw new InvalidOperationException("no cloud controller");
            // The controller answers on the main thread.
            cloud.buyItem(shortcode, current + value, price, gems, result => purchased(purchase, shortcode, value, result));
        }
        catch (Exception ex)
        {
            Log.Error("buyItem " + shortcode + ": " + ex.Message);
            CancelInvoke(nameof(purchaseTimedOut));
            showBuyStatpopup("Something went wrong");
        }
    }

    private void purchased(int purchase, string shortcode, int value, CloudResult result)
    {
        if (IsDestroyed)
            return;
        if (purchase == _purchase)
            CancelInvoke(nameof(purchaseTimedOut));
        if (!result.IsSucceeded)
        {
            Log.Warning("the purchase of " + shortcode + " did not go through: " + result);
            showBuyStatpopup("Something went wrong");
            return;
        }
        int now = Globals.storeInfo.GetField(shortcode) + value;
        Globals.storeInfo.SetField(shortcode, now);
        Log.Info("purchase completed");
        Log.Info("Global value for " + shortcode + "=" + now.ToString(CultureInfo.InvariantCulture));
        showBuyStatpopup("Brought successfuly");
        refresh();
    }

    private void purchaseTimedOut()
    {
        Log.Warning("a purchase got no answer in " + PurchaseTimeoutSeconds + " s");
        showBuyStatpopup("Something went wrong");
    }

    /// <summary>Closes the busy popup and shows the outcome of a purchase.</summary>
    public void showBuyStatpopup(string message)
    {
        if (loading_popup is { IsOpen: true })
            loading_popup.Hide();
        if (buyStat_popup is null)
            return;
        buyStat_popup.Show("");
        buyStat_popup.Message?.TweenText(strings.getWord(message), 0.35f, ScrambleMode.All);
    }

    public void onStore() => Transition.Instance()?.loadScene(StoreScene);

    public void Back() => Transition.Instance()?.loadScene(MenuScene);

    private bool IsOwned(int index) =>
        index >= 0 && index < Constants.lvls.Count && unlockedlvls.GetValueOrDefault(Constants.lvls[index].name) != 0;

    private string NoPowerMessage() =>
        noPowerHint.Length == 0 ? strings.getWord("No enough Power") : strings.getWord("No enough Power") + "\n" + noPowerHint;

    /// <summary>Shows the stored power again (a recharge check calls it after storing the meter).</summary>
    public void refreshPower()
    {
        if (powerLabel is not null)
            powerLabel.Value = Math.Max(0, preferences?.GetInt(Constants.PWR_KEY) ?? 0).ToString(CultureInfo.InvariantCulture)
                + "/" + Constants.MAX_PWR.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowBalances()
    {
        (_shownCoins, _shownGems) = (Globals.userInfo.coins, Globals.userInfo.gems);
        SetLabel(coinsBalance, _shownCoins);
        SetLabel(gemsBalance, _shownGems);
        refreshPower();
    }

    private void Slide(Button? button, float x)
    {
        if (button?.GetComponent<RectTransform>() is { } rect)
        {
            Engine.Tweens.KillAll(rect);
            rect.TweenAnchoredX(x, 0.3f).SetEase(Ease.InElastic);
        }
    }

    private static void SetLabel(Text? label, int value)
    {
        if (label is not null)
            label.Value = value.ToString(CultureInfo.InvariantCulture);
    }
}
