using System.Globalization;
using System.Numerics;
using DisasterDash.Game.Cloud;
using DisasterDash.Game.Run.Audio;
using DisasterDash.Game.State;
using DisasterDash.Platform.Cloud;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;
using DisasterDash.Platform.Storage;
using DisasterDash.Platform.Tweening;
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.Screens;

/// <summary>
/// The store: power-ups for gems, gems for coins and characters for either, on three panels that
/// slide side by side, with the choice of the character that runs. Every purchase is a change of the
/// cloud profile; while one is out the busy popup holds the screen, so nothing is paid twice.
/// </summary>
public sealed class StoreManager : Component, ICharacterCarouselOwner
{
    public const float PowerupsX = 3010f;
    public const float GemsX = 0f;
    public const float CharactersX = -3010f;

    /// <summary>Anchored x of the two price buttons of a character not owned yet.</summary>
    public const float PriceButtonX = 229.2f;

    public const float SlideSeconds = 0.4f;

    /// <summary>Seconds a purchase may wait for the cloud before it is given up as failed.</summary>
    public const float PurchaseTimeout = 20f;

    private static readonly Dictionary<string, int> PowerupPrices = new(StringComparer.Ordinal)
    {
        ["shield"] = 40,
        ["medkit"] = 50,
        ["magnet"] = 20,
        ["doublecoin"] = 50,
    };

    private static readonly Dictionary<int, int> GemsForCoins = new()
    {
        [1000] = 50,
        [10000] = 500,
        [100000] = 4500,
    };

    /// <summary>The coin prices of the three exchanges, cheapest first.</summary>
    public static readonly IReadOnlyList<int> ExchangePrices = [1000, 10000, 100000];

    /// <summary>Gems of one power-up unit; 0 for anything else.</summary>
    public static int PowerupPrice(string shortcode) => PowerupPrices.GetValueOrDefault(shortcode);

    /// <summary>Gems received for <paramref name="coins"/> coins; 0 for a price off the table.</summary>
    public static int GemsFor(int coins) => GemsForCoins.GetValueOrDefault(coins);

    public StoreAudioManager? storeAudio;
    public RectTransform? pwrupTitle;
    public RectTransform? coinsTitle;
    public RectTransform? charTitle;
    public Text? coins;
    public Text? Gems;
    public MessagePopup? buyStat_popup;
    public GameObject? coinIcon;
    public LoadingPopup? loading_popup;
    public GameObject? powerupPlanel;
    public GameObject? gemsPanel;
    public GameObject? charactersPanel;
    public int selectedChar;
    public Text? shield_count;
    public Text? medkit_count;
    public Text? doubleCoin_count;
    public Text? magnet_count;
    public Text? characterName;
    public Text? characterPrice_gems;
    public Text? characterPrice_coins;
    public RectTransform? PanelsHolder;
    public RectTransform? gemsButton;
    public RectTransform? CoinsButton;
    public GameObject? activePanel;
    public bool canChangePanel = true;
    public RectTransform? hoveringButton;
    public RectTransform? pwrupsHeader;
    public RectTransform? gemsHeader;
    public RectTransform? charHeader;
    public Dictionary<string, int> broughCharacters = new(StringComparer.Ordinal);

    /// <summary>The device's preference store (the selected character is kept there).</summary>
    public IPreferenceStore? preferences;

    /// <summary>The screen's focus scope; its back key leaves for the menu.</summary>
    public FocusScope? screen;

    /// <summary>The special-power button of the characters panel, shown for the characters that have one.</summary>
    public GameObject? specialPowerButton;

    /// <summary>The rewarded-advert buttons of the coins-and-gems panel; the advert handler attaches itself to them.</summary>
    public Button? gemsVideoButton;
    public Button? coinsVideoButton;

    /// <summary>The panel in view when the store opens (0 power-ups, 1 coins and gems, 2 characters).</summary>
    public int openingPanel;

    /// <summary>1 when the panels lie left to right, -1 when the screen reads from the right (Arabic): the holder's positions mirror.</summary>
    public float readingSide = 1f;

    // A purchase is out: every purchase control waits for its outcome.
    private bool _pending;
    private int _purchase;

    /// <summary>A purchase is waiting for the cloud.</summary>
    public bool IsPurchasePending => _pending;

    private IPreferenceStore Prefs => preferences ??= new MemoryPreferenceStore();

    protected override void Awake() => refresh();

    protected override void Start()
    {
        storeAudio ??= GetComponent<StoreAudioManager>();
        activePanel = powerupPlanel;
        if (openingPanel is 1 or 2)
            OpenAt(openingPanel == 1 ? gemsPanel : charactersPanel, openingPanel == 1 ? GemsX : CharactersX,
                openingPanel == 1 ? gemsHeader : charHeader);
        FocusTab(openingPanel == 1 ? gemsHeader : openingPanel == 2 ? charHeader : pwrupsHeader);
        StartIndicatorShake();
        if (screen is not null)
            screen.BackPressed += toMainMenu;
        refresh();
    }

    public void refresh()
    {
        SetText(coins, Decimal(Globals.userInfo.coins));
        SetText(Gems, Decimal(Globals.userInfo.gems));
        storeInfo owned = Globals.storeInfo;
        SetText(shield_count, Decimal(owned.shield));
        SetText(medkit_count, Decimal(owned.medkit));
        SetText(doubleCoin_count, Decimal(owned.doublecoin));
        SetText(magnet_count, Decimal(owned.magnet));
        broughCharacters.Clear();
        foreach (KeyValuePair<string, int> field in owned.ListFields())
            broughCharacters[field.Key.Replace('_', ' ')] = field.Value;
        ShowPrices(selectedChar, hidePriceIcon: false);
    }

    public void changeSelectedPlayer(int index)
    {
        selectedChar = Math.Clamp(index, 0, Constants.storeCharacters.Count - 1);
        storeAudio?.onHover((players)selectedChar);
        SetText(characterName, strings.getWord(Constants.storeCharacters[selectedChar].name));
        specialPowerButton?.SetActive(SpecialPowerWord(selectedChar) is not null);
        ShowPrices(selectedChar, hidePriceIcon: true);
    }

    // Step 3 of the refresh: "select"/"selected" on an owned character, its two prices on one not owned yet.
    private void ShowPrices(int index, bool hidePriceIcon)
    {
        StoreItem item = Constants.storeCharacters[index];
        if (!broughCharacters.TryGetValue(item.name, out int value))
            return;
        bool isOwned = value != 0;
        if (hidePriceIcon && characterPrice_coins?.Transform.Parent is { } parent && parent.ChildCount > 1)
            parent.GetChild(1).GameObject.SetActive(!isOwned);
        FitCoinsLabel(isOwned);
        if (gemsButton?.GetComponent<Button>() is { } gemsPay)
            gemsPay.Interactable = !isOwned;
        if (isOwned)
        {
            coinIcon?.SetActive(false);
            Slide(gemsButton, 0f);
            Slide(CoinsButton, 0f);
            Reveal(characterPrice_coins, strings.getWord(index == (int)Globals.selectedPlayer ? "selected" : "select"), 0.3f,
                ScrambleMode.Custom, item.name);
        }
        else
        {
            Slide(gemsButton, -PriceButtonX);
            Slide(CoinsButton, PriceButtonX);
            coinIcon?.SetActive(true);
            Reveal(characterPrice_gems, Decimal(item.gemsPrice), 0.2f, ScrambleMode.Lowercase, null);
            Reveal(characterPrice_coins, Decimal(item.CoinsPrice), 0.2f, ScrambleMode.Lowercase, null);
        }
    }

    // "select" and "selected" take the whole button; a price leaves the coin icon its room on the left.
    private void FitCoinsLabel(bool wholeButton)
    {
        if (characterPrice_coins is not { } label || CoinsButton is null)
            return;
        RectTransform rect = label.RectTransform;
        float width = CoinsButton.SizeDelta.X;
        rect.AnchoredPosition = new Vector2(wholeButton ? 0f : 55f, rect.AnchoredPosition.Y);
        rect.SizeDelta = new Vector2(wholeButton ? width - 50f : width - 170f, rect.SizeDelta.Y);
        label.FontSize = wholeButton ? 60f : 64f;
    }

    public void toPwerups() => ChangePanel(powerupPlanel, PowerupsX, pwrupsHeader);

    public void toGems() => ChangePanel(gemsPanel, GemsX, gemsHeader);

    public void toCharacter() => ChangePanel(charactersPanel, CharactersX, charHeader);

    private void ChangePanel(GameObject? panel, float holderX, RectTransform? header)
    {
        PlayTitles();
        if (panel is null || panel == activePanel || !canChangePanel)
            return;
        canChangePanel = false;
        FocusTab(header);
        if (hoveringButton is { } indicator && header is not null)
        {
            Engine.Tweens.CompleteAll(indicator, withCallbacks: false);
            indicator.TweenAnchoredPosition(header.AnchoredPosition, SlideSeconds, snapping: true)
                .SetEase(Ease.InOutElastic)
                .OnComplete(StartIndicatorShake);
        }
        GameObject? previous = activePanel;
        panel.SetActive(true);
        if (PanelsHolder is null)
        {
            FinishSlide(previous, panel);
            return;
        }
        PanelsHolder.TweenAnchoredX(holderX * readingSide, SlideSeconds).SetEase(Ease.InOutElastic).OnComplete(() => FinishSlide(previous, panel));
    }

    private void OpenAt(GameObject? panel, float holderX, RectTransform? header)
    {
        if (panel is null)
            return;
        activePanel?.SetActive(false);
        panel.SetActive(true);
        activePanel = panel;
        if (PanelsHolder is not null)
            PanelsHolder.AnchoredPosition = new Vector2(holderX * readingSide, PanelsHolder.AnchoredPosition.Y);
        if (hoveringButton is not null && header is not null)
            hoveringButton.AnchoredPosition = header.AnchoredPosition;
    }

    // The tab of the panel in view is where the keyboard's focus starts, and where it comes back to
    // when the widget it was on goes away.
    private void FocusTab(RectTransform? header)
    {
        if (screen is null || header?.GetComponent<Button>() is not { } tab)
            return;
        Selectable? before = screen.DefaultSelection;
        screen.DefaultSelection = tab;
        FocusNavigator navigation = Engine.Ui.Navigation;
        if (navigation.TopScope == screen && (navigation.Focused is null || navigation.Focused == before))
            navigation.Focus(tab);
    }

    private void FinishSlide(GameObject? previous, GameObject panel)
    {
        previous?.SetActive(false);
        activePanel = panel;
        canChangePanel = true;
    }

    private void PlayTitles()
    {
        foreach (RectTransform? title in new[] { pwrupTitle, coinsTitle, charTitle })
        {
            if (title is null)
                continue;
            Engine.Tweens.KillAll(title.Transform);
            title.Transform.LocalScale = new Vector2(1.18f, 1.18f);
            title.Transform.TweenLocalScale(Vector2.One, 0.35f).SetEase(Ease.OutBack);
        }
    }

    private void StartIndicatorShake() =>
        hoveringButton?.ShakeAnchoredPosition(10f, 20f, 1, 90f, snapping: false, fadeOut: true);

    /// <summary>The result popup with <paramref name="message"/> from the word table; the busy popup goes.</summary>
    public void showBuyStatpopup(string message) => showBuyStatpopupNoTranslate(strings.getWord(message));

    public void showBuyStatpopupNoTranslate(string message)
    {
        if (loading_popup is { IsOpen: true })
            loading_popup.Hide();
        if (buyStat_popup is null)
            return;
        buyStat_popup.Show(message);
        if (buyStat_popup.Message is { } label)
        {
            Engine.Tweens.KillAll(label);
            label.Value = "";
            label.TweenText(message, 0.35f, ScrambleMode.All);
        }
    }

    /// <summary>One purchase paid from a balance: refused at once when the balance is short, otherwise sent to the cloud.</summary>
    public void buyItem(string shortcode, int price, int value, bool gems)
    {
        if (_pending)
            return;
        if (!gems)
        {
            Log.Info("price  " + price.ToString(CultureInfo.InvariantCulture));
            Log.Info("Globals.userInfo.coins  " + Globals.userInfo.coins.ToString(CultureInfo.InvariantCulture));
            if (Globals.userInfo.coins < price)
            {
                showBuyStatpopup("No enough coins");
                return;
            }
        }
        else if (Globals.userInfo.gems < price)
        {
            showBuyStatpopup("No enough gems");
            return;
        }
        if (FirebaseController.Instance() is not { } cloud)
        {
            showBuyStatpopup("Something went wrong");
            return;
        }
        int current = Globals.storeInfo.GetField(shortcode);
        Log.Info(shortcode + "     " + value.ToString(CultureInfo.InvariantCulture));
        int purchase = BeginPurchase();
        try
        {
            cloud.buyItem(shortcode, current + value, price, gems, result => Engine.Dispatcher.Enqueue(() =>
            {
                if (!EndPurchase(purchase))
                    return;
                if (result.IsSucceeded)
                    PurchaseSucceeded(shortcode, value);
                else
                {
                    Log.Warning("the purchase of " + shortcode + " did not go through: " + result);
                    showBuyStatpopup("Something went wrong");
                }
            }));
        }
        catch (Exception ex)
        {
            Log.Error(ex.ToString());
            EndPurchase(purchase);
            showBuyStatpopup("Something went wrong");
        }
    }

    private void PurchaseSucceeded(string shortcode, int value)
    {
        for (int i = 0; i < Constants.storeCharacters.Count; i++)
        {
            if (Constants.storeCharacters[i].name != shortcode)
                continue;
            Globals.selectedPlayer = (players)i;
            // Kept on the device: the bought character runs from now on, after a restart too.
            Prefs.SetInt(Constants.SELECTED_CHAR_KEY, i);
        }
        int now = Globals.storeInfo.GetField(shortcode) + value;
        Globals.storeInfo.SetField(shortcode, now);
        Log.Info("purchase completed");
        Log.Info("Global value for " + shortcode + "=" + now.ToString(CultureInfo.InvariantCulture));
        showBuyStatpopup("Brought successfuly");
        refresh();
    }

    public void upgradePowerup(string shortcode) =>
        buyItem(shortcode, PowerupPrice(shortcode), 1, true);

    public void onCharacterSelected(bool gems)
    {
        if (_pending)
            return;
        StoreItem item = Constants.storeCharacters[selectedChar];
        if (!broughCharacters.TryGetValue(item.name, out int owned))
            return;
        if (owned == 0)
        {
            storeAudio?.onBuy((players)selectedChar);
            buyItem(item.name, gems ? item.gemsPrice : item.CoinsPrice, 1, gems);
            return;
        }
        Globals.selectedPlayer = (players)selectedChar;
        Log.Info(item.name);
        Prefs.SetInt(Constants.SELECTED_CHAR_KEY, selectedChar);
        storeAudio?.onSelected((players)selectedChar);
        // Shown at once: the player sees the choice taken.
        ShowPrices(selectedChar, hidePriceIcon: true);
    }

    /// <summary>Gems for coins at one of the three rates.</summary>
    public void buyCoins(int price)
    {
        if (_pending)
            return;
        int gems = GemsFor(price);
        if (Globals.userInfo.coins < price)
        {
            showBuyStatpopup("No enough coins");
            return;
        }
        Exchange(-price, -gems);
    }

    /// <summary>Gems paid for outside the game; no control of the game calls it (nothing is sold for real money).</summary>
    public void IAPPurchase(int amount)
    {
        if (_pending)
            return;
        Exchange(0, amount);
    }

    private void Exchange(int coinsDelta, int gemsTaken)
    {
        if (FirebaseController.Instance() is not { } cloud)
        {
            showBuyStatpopup("Something went wrong");
            return;
        }
        int purchase = BeginPurchase();
        try
        {
            cloud.BuyGemsFromCoins(coinsDelta, gemsTaken, result =>
            {
                bool saved = result.IsSucceeded;
                // Queued behind the controller's own undo of a failed write, so the labels show what is really left.
                Engine.Dispatcher.Enqueue(() =>
                {
                    if (!EndPurchase(purchase))
                        return;
                    refresh();
                    showBuyStatpopup(saved ? "Brought successfuly" : "Something went wrong");
                });
            });
        }
        catch (Exception ex)
        {
            Log.Error(ex.ToString());
            EndPurchase(purchase);
            refresh();
            showBuyStatpopup("Something went wrong");
        }
    }

    private int BeginPurchase()
    {
        _pending = true;
        loading_popup?.Show(strings.getWord("please wait"));
        int purchase = ++_purchase;
        Invoke(nameof(PurchaseTimedOut), PurchaseTimeout);
        return purchase;
    }

    // True when this outcome is the awaited one (not one that came in after its time-out).
    private bool EndPurchase(int purchase)
    {
        if (!_pending || purchase != _purchase)
            return false;
        _pending = false;
        CancelInvoke(nameof(PurchaseTimedOut));
        return true;
    }

    private void PurchaseTimedOut()
    {
        if (!_pending)
            return;
        _pending = false;
        _purchase++;
        Log.Warning("a purchase got no answer in time");
        refresh();
        showBuyStatpopup("Something went wrong");
    }

    /// <summary>After a rewarded advert has added its reward: "You won 30 gems".</summary>
    public void rewardpopup(int amount, bool isgems)
    {
        refresh();
        string w = strings.getWord(isgems ? "gems" : "coin");
        string number = amount.ToString(CultureInfo.InvariantCulture);
        string message = Globals.isArabic
            ? w + " " + number + strings.getWord("You won")
            : strings.getWord("You won") + " " + number + " " + w;
        showBuyStatpopupNoTranslate(message);
    }

    public void skippedVideo() => showBuyStatpopup("Video not Completed");

    public void SpecialPwrInfo(int playerIndex)
    {
        if (SpecialPowerWord(playerIndex) is { } word)
            showBuyStatpopup(word);
    }

    /// <summary>The special-power button shows the one of the character in view.</summary>
    public void SpecialPwrInfo() => SpecialPwrInfo(selectedChar);

    private static string? SpecialPowerWord(int playerIndex) => playerIndex switch
    {
        3 => "Rocky have a mini magnet for coins",
        4 => "Nero will give you an extra shield",
        5 => "You can revive Goro once for free",
        _ => null,
    };

    public void toMainMenu()
    {
        // A purchase still out keeps the player here until its outcome is shown.
        if (_pending)
            return;
        foreach (object? target in new object?[]
                 {
                     hoveringButton, PanelsHolder, gemsButton, CoinsButton, pwrupTitle?.Transform, coinsTitle?.Transform,
                     charTitle?.Transform, characterPrice_coins, characterPrice_gems, buyStat_popup?.Message,
                 })
        {
            if (target is not null)
                Engine.Tweens.KillAll(target, complete: true);
        }
        Transition.Instance()?.loadScene(1);
    }

    private void Slide(RectTransform? button, float x)
    {
        if (button is null)
            return;
        Engine.Tweens.KillAll(button);
        button.TweenAnchoredX(x, 0.3f).SetEase(Ease.InElastic);
    }

    private void Reveal(Text? label, string text, float seconds, ScrambleMode mode, string? chars)
    {
        if (label is null)
            return;
        Engine.Tweens.KillAll(label);
        label.TweenText(text, seconds, mode, chars);
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Text? label, string value)
    {
        if (label is not null)
            label.Value = value;
    }
}
