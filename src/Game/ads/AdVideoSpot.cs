using DisasterDash.Game.Art;
using DisasterDash.Game.Art.Ui;
using DisasterDash.Game.State;
using DisasterDash.Platform.Ads;
using DisasterDash.Platform.Audio;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.Ads;

/// <summary>
/// A rewarded video of the house network: a full-screen spot of a character running a map, with the
/// advertised item's name and prices, a countdown and a close button. At the end an end card shows the
/// reward; closing then (or after a moment) completes the video, closing before the end earns nothing.
/// </summary>
public sealed class AdVideoSpot : Component
{
    // The spot's parts, set by its builder.
    public Image? sky;
    public Image[] layerTiles = [];
    public Image[] groundTiles = [];
    public Image? runner;
    public Image[] coins = [];
    public Text? title;
    public Text? gemsPrice;
    public Text? coinsPrice;
    public Image? picture;
    public Text? countdown;
    public Image? countdownRing;
    public Button? closeButton;
    public GameObject? endCard;
    public Image? rewardIcon;
    public Text? rewardText;
    public AudioSource? music;
    public ArtLibrary? art;

    /// <summary>The stage's size in canvas units and the height of one world unit on it.</summary>
    public System.Numerics.Vector2 stageSize = new(2240f, 1120f);
    public float unit = 112f;

    /// <summary>How fast the ground runs by, in world units a second, and the seconds of the end card.</summary>
    public float groundSpeed = 5.5f;
    public float endCardSeconds = 3f;

    private AdViewing? _viewing;
    private Task<AdSpotLook>? _look;
    private AdSpotLook? _dressed;
    private float _seconds;
    private float _left;
    private float _time;
    private int _shownSecond = -1;
    private float _endTime;

    /// <summary>A video is up (possibly still being drawn).</summary>
    public bool IsPlaying => _viewing is not null;

    /// <summary>The countdown has run out and the end card shows.</summary>
    public bool HasEnded { get; private set; }

    public float SecondsLeft => _left;

    public AdCreative? Creative => _viewing?.Creative;

    /// <summary>What the video shows, once it is dressed; null before and after.</summary>
    public AdSpotLook? Look => _dressed;

    public bool Play(AdCreative creative, AdViewing viewing)
    {
        if (_viewing is not null || art is null)
            return false;
        _viewing = viewing;
        _dressed = null;
        HasEnded = false;
        _seconds = _left = Math.Max(1, creative.Seconds);
        _time = 0f;
        _shownSecond = -1;
        ArtLibrary library = art;
        // A picture not drawn ahead (a spot in the menus) takes a moment: off the main thread, before the countdown starts.
        _look = Task.Run(() =>
        {
            _ = Sound.Ads.AdSpotTheme.Loop;
            return AdSpotLook.For(creative, library);
        });
        endCard?.SetActive(false);
        GameObject.SetActive(true);
        Transform.SetAsLastSibling();
        return true;
    }

    /// <summary>The close button and the back key: after the end the reward is earned, before it nothing is.</summary>
    public void Close()
    {
        if (_viewing is not { } viewing)
            return;
        if (HasEnded)
            viewing.Complete();
        _viewing = null;
        music?.Stop();
        Undress();
        if (GameObject.ActiveSelf)
            GameObject.SetActive(false);
        viewing.Close();
    }

    protected override void Update()
    {
        if (_viewing is null)
            return;
        float dt = Time.UnscaledDeltaTime;
        if (_dressed is null)
        {
            if (_look is not { IsCompleted: true } look)
                return;
            if (!look.IsCompletedSuccessfully)
            {
                Close();
                return;
            }
            Dress(look.Result);
        }
        _time += dt;
        Animate();
        if (!HasEnded)
        {
            _left = Math.Max(0f, _left - dt);
            ShowCountdown();
            if (_left <= 0f)
                End();
        }
        else if (_time - _endTime >= endCardSeconds)
        {
            Close();
        }
    }

    private void Dress(AdSpotLook look)
    {
        _dressed = look;
        IReadOnlyList<Sprite> layers = look.Map?.Layers ?? [];
        if (sky is not null)
        {
            sky.Sprite = look.Map is not null ? layers[0] : look.Backdrop;
            FitSky(sky.RectTransform, look.Map is null);
        }
        for (int i = 0; i < layerTiles.Length; i++)
        {
            int layer = 1 + i / 2;
            layerTiles[i].Enabled = layer < layers.Count;
            if (layer < layers.Count)
                layerTiles[i].Sprite = layers[layer];
        }
        foreach (Image tile in groundTiles)
        {
            tile.Enabled = look.Map is not null;
            tile.Sprite = look.Map?.GroundMid;
        }
        title?.Value = strings.getWord(look.NameKey);
        gemsPrice?.SetNumber(look.GemsPrice);
        coinsPrice?.SetNumber(look.CoinsPrice);
        picture?.Sprite = look.Picture;
        if (music is not null)
        {
            music.Clip = Sound.Ads.AdSpotTheme.Loop;
            music.Play();
        }
    }

    /// <summary>
    /// The sky fills the stage; a map's preview (a picture of sky, strips and ground) covers it at its own
    /// shape instead, its walk line on the runner's.
    /// </summary>
    private void FitSky(RectTransform rect, bool preview)
    {
        if (!preview)
        {
            rect.AnchoredPosition = System.Numerics.Vector2.Zero;
            rect.SetSize(stageSize);
            return;
        }
        float height = stageSize.X * Art.Maps.MapPreview.PreviewHeight / Art.Maps.MapPreview.PreviewWidth;
        // From the stage's centre up to the picture's centre: the picture's walk line on the stage's.
        float walkFromBottom = height * (1f - Art.Maps.MapPreview.WalkLine);
        float centre = RunnerFeet - walkFromBottom + height / 2f - stageSize.Y / 2f;
        rect.AnchoredPosition = new(0f, centre);
        rect.SetSize(new(stageSize.X, height));
    }

    // A closed spot holds no map or character: their sets go when no scene uses them.
    private void Undress()
    {
        _dressed = null;
        _look = null;
        sky?.Sprite = null;
        foreach (Image tile in layerTiles)
            tile.Sprite = null;
        foreach (Image tile in groundTiles)
            tile.Sprite = null;
        runner?.Sprite = null;
        picture?.Sprite = null;
    }

    private void Animate()
    {
        float run = _time * groundSpeed * unit;
        float tileWidth = stageSize.Y * 2f;
        for (int i = 0; i < layerTiles.Length; i++)
        {
            // Two tiles a strip, side by side; nearer strips run faster.
            float offset = GameMath.Repeat(run * 0.12f * (1 + i / 2), tileWidth);
            layerTiles[i].RectTransform.AnchoredPosition = new((i % 2) * tileWidth - offset, 0f);
        }
        float groundWidth = 2.56f * unit;
        float groundSpan = groundWidth * groundTiles.Length;
        for (int i = 0; i < groundTiles.Length; i++)
            groundTiles[i].RectTransform.AnchoredPosition = new(GameMath.Repeat(i * groundWidth - run, groundSpan) - groundWidth, 0f);

        AdSpotLook look = _dressed!;
        float hop = _time % 3f;
        bool jumping = hop < 0.8f;
        if (runner is not null)
        {
            IReadOnlyList<Sprite> frames = jumping && look.Jump.Count > 0 ? look.Jump : look.Run;
            int frame = (int)(_time * 14f) % frames.Count;
            runner.Sprite = frames[frame];
            float lift = jumping ? MathF.Sin(MathF.PI * hop / 0.8f) * unit * 2.4f : 0f;
            RectTransform r = runner.RectTransform;
            r.AnchoredPosition = new(r.AnchoredPosition.X, RunnerFeet + lift);
        }
        float runnerX = runner?.RectTransform.AnchoredPosition.X ?? 0f;
        float coinSpan = stageSize.X + 4f * unit;
        for (int i = 0; i < coins.Length; i++)
        {
            float x = GameMath.Repeat(stageSize.X + i * 1.3f * unit - run, coinSpan) - 2f * unit;
            coins[i].RectTransform.AnchoredPosition = new(x, RunnerFeet + 2.6f * unit);
            coins[i].Enabled = x > runnerX + 0.4f * unit;
            if (art is not null)
                coins[i].Sprite = art.Items.CoinSpin[(int)(_time * 12f + i) % art.Items.CoinSpin.Count];
        }
    }

    /// <summary>Height of the runner's feet on the stage: the ground's walk line.</summary>
    public float RunnerFeet => stageSize.Y * 0.22f;

    private void ShowCountdown()
    {
        int second = (int)MathF.Ceiling(_left);
        if (second != _shownSecond && countdown is not null)
        {
            _shownSecond = second;
            countdown.SetNumber(second);
        }
        countdownRing?.FillAmount = _left / _seconds;
    }

    private void End()
    {
        HasEnded = true;
        _endTime = _time;
        countdown?.Value = "";
        Reward? reward = _viewing?.Creative.Reward;
        if (rewardIcon is not null && art is not null)
            rewardIcon.Sprite = RewardIcon(art.Ui, reward?.Type);
        rewardText?.SetNumber((int)Math.Truncate(reward?.Amount ?? 0));
        endCard?.SetActive(true);
        if (closeButton is not null)
            Engine.Ui.Navigation.Focus(closeButton);
    }

    private static Sprite RewardIcon(UiArt ui, string? type) => type switch
    {
        "Gems" => ui.GemIcon,
        "power" => ui.PowerIcon,
        "revive" => ui.MedkitIcon,
        "doublecoin" => ui.DoubleCoinIcon,
        _ => ui.CoinIcon,
    };

    protected override void OnDisable()
    {
        // A scene that takes the overlay away mid-video closes it.
        if (_viewing is not null)
            Close();
    }
}
