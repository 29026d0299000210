/*
 * Shows one house advert at a time in a strip whose parts are assigned from outside. Show records
 * the banner and its creative, has Dress fill in picture and words, then activates the object;
 * Hide undoes this only for the banner on display. What is advertised is chosen while dressing,
 * from the seed and what the player owns then, so a later purchase doesn't change a strip already
 * up.
 */
using System.Globalization;
using DisasterDash.Game.Art;
using DisasterDash.Game.Art.Ads;
using DisasterDash.Game.State;
using DisasterDash.Platform.Ads;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.Ads;

/// <summary>The banner strip along the bottom of the window: a house creative (a map, a character, the leaderboard); it takes no taps.</summary>
public sealed class AdBannerStrip : Component
{
    public Image? picture;
    public Text? title;
    public Text? gemsPrice;
    public Text? coinsPrice;
    public GameObject? prices;
    public ArtLibrary? art;

    /// <summary>The banner shown, or null.</summary>
    public object? Shown { get; private set; }

    public AdCreative? Creative { get; private set; }

    public void Show(object banner, AdCreative creative)
    {
        Shown = banner;
        Creative = creative;
        Dress(creative);
        GameObject.SetActive(true);
    }

    public void Hide(object banner)
    {
        // A late Hide from a banner already replaced must not take down its successor.
        if (!ReferenceEquals(Shown, banner))
            return;
        Shown = null;
        Creative = null;
        GameObject.SetActive(false);
    }

    private void Dress(AdCreative creative)
    {
        // Without art the old contents stay, though Show still activates the strip.
        if (art is null)
            return;
        bool leaderboard = creative.Kind == "leaderboard";
        prices?.SetActive(!leaderboard);
        if (leaderboard)
        {
            picture?.Sprite = AdArt.Shared.Trophy;
            title?.Value = strings.getWord("LEADERBOARD");
            // Kinds other than "leaderboard" and "character" fall through to a map below.
            return;
        }
        (string key, StoreItem item, Platform.Rendering.Sprite sprite) = creative.Kind == "character"
            ? Character(AdCreativeChoice.Character(creative.Seed))
            : Map(AdCreativeChoice.Map(creative.Seed));
        picture?.Sprite = sprite;
        title?.Value = strings.getWord(key);
        gemsPrice?.Value = item.gemsPrice.ToString(CultureInfo.InvariantCulture);
        coinsPrice?.Value = item.CoinsPrice.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Relies on Dress having checked art; the enum's value is also the index into the store list.
    /// </summary>
    private (string, StoreItem, Platform.Rendering.Sprite) Character(players who) =>
        (Catalogue.CharacterKey(who), Constants.storeCharacters[(int)who], art!.Portrait(who));

    private (string, StoreItem, Platform.Rendering.Sprite) Map(background map) =>
        (Catalogue.MapWordKey(map), Constants.lvls[(int)map], art!.Preview(map));
}
