/*
 * Lays out the leaderboard screen and hands its parts to a LeaderboardController, which owns the
 * behaviour. Build creates the controller first, because the back button, the retry button and the
 * focus scope are bound to its methods, then fills in its fields as the widgets come into being.
 * Row dresses both the template for list entries and the player's own row, and uses the same
 * column offsets as the heads so that they line up. The loading and failure panels are children of
 * the list but not of its scrolling content, so they stay put when rows move.
 */
using System.Numerics;
using DisasterDash.Game.Art.Ui;
using DisasterDash.Game.Screens;
using DisasterDash.Game.State;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.Scenes;
using DisasterDash.Platform.Tweening;
using DisasterDash.Platform.UI;
using static DisasterDash.Game.Scenes.GameplayUi;
using static DisasterDash.Game.Scenes.MenuScreen;

namespace DisasterDash.Game.Scenes;

/// <summary>
/// Build index 5, the leaderboard: the column heads, a scrolling list of rows, the player's own row
/// under it, and the busy and failure panels over the list. The bottom of the screen stays free for
/// the advert banner.
/// </summary>
public sealed class LeaderboardScene(GameContext context) : ISceneBuilder
{
    public const int Index = 5;

    public const float ListWidth = 1760f;
    public const float RowHeight = 118f;

    // Bottom-up: the banner's room, the player's own row, then the list up to the column heads.
    private const float OwnRowY = BannerRoom + 50f;
    /// <summary>
    /// Counted from the bottom edge: the own row is drawn 106 high and the list begins 158 above
    /// that row's base, leaving a gap of 52.
    /// </summary>
    private const float ListBottom = OwnRowY + RowHeight + 40f;
    private const float ListTop = 1120f;

    private static readonly Color RowColor = new(1f, 1f, 1f, 0.85f);
    private static readonly Color OwnRowColor = new(1f, 0.82f, 0.45f, 1f);

    public int BuildIndex => Index;
    public string Name => "leaderboard";

    /// <summary>
    /// Reading the property on a worker thread gets the interface art ready before Build asks for
    /// it.
    /// </summary>
    public Task PrepareAsync(CancellationToken cancellationToken) => Task.Run(() => _ = context.Art.Ui, cancellationToken);

    public void Build(Engine engine)
    {
        TransitionSetup.Ensure(context);
        UiArt ui = context.Art.Ui;
        GameObject canvas = Open(engine, ui).Canvas;
        // These values must match the geometry used below; rowHeight is the full pitch of a row,
        // not its drawn height.
        LeaderboardController board = canvas.AddComponent<LeaderboardController>(b =>
        {
            b.rowHeight = RowHeight;
            b.ownRowColor = OwnRowColor;
        });
        Button back = Header(canvas, ui, strings.getWord("Leaderboard"), board.toMainMenu);
        ColumnHeads(canvas);

        // CreateTemplate gives an object without a rectangle, so Row adds its default one. The
        // template must exist before the controller makes entries from it.
        GameObject template = Row(GameObject.CreateTemplate(engine, "row"));
        board.entityPrefab = template;
        GameObject list = List(canvas, ui, board);
        // Parented to the canvas and not to the list, so it neither scrolls nor gets masked. Place
        // has already given it a rectangle, which Row leaves alone.
        board.ownRow = Row(Place(canvas, "own row", Bottom, new Vector2(0f, OwnRowY), new Vector2(ListWidth - 40f, RowHeight - 12f)));
        // Starts hidden with empty texts, so no blank band shows before there is a row to display.
        board.ownRow.SetActive(false);
        board.loading = Loading(list, ui);
        board.failure = Failure(list, ui, board);
        Scope(canvas, back, board.toMainMenu);
    }

    private static void ColumnHeads(GameObject canvas)
    {
        // The heads stand just above the list, anchored to the bottom like the list itself, so
        // both keep their distance on a taller canvas.
        float y = ListTop + 60f;
        Label(canvas, "rank head", "#", Bottom, new Vector2(Side(-760f), y), new Vector2(140f, 80f), 56f, Cream);
        Label(canvas, "name head", strings.getWord("USERNAME"), Bottom, new Vector2(Side(-160f), y), new Vector2(900f, 80f), 56f, Cream,
            Leading);
        Label(canvas, "score head", strings.getWord("SCORE"), Bottom, new Vector2(Side(640f), y), new Vector2(400f, 80f), 56f, Cream);
    }

    /// <summary>The scroll view: a panel that masks the rows and takes the drags and the wheel.</summary>
    private static GameObject List(GameObject canvas, UiArt ui, LeaderboardController board)
    {
        Image panel = Picture(canvas, "list", ui.PanelDark, Bottom, new Vector2(0f, ListBottom), new Vector2(ListWidth, ListTop - ListBottom),
            sliced: true);
        // Picture makes images ignore taps; without this the empty areas of the panel would not
        // take drags or the wheel.
        panel.RaycastTarget = true;
        GameObject list = panel.GameObject;
        list.AddComponent<RectMask>();
        GameObject content = list.CreateChild("content");
        // The anchors span the panel's top edge and the pivot is at the top centre, so the content
        // is as wide as the panel and grows downward from 30 below its top. The zero size delta
        // means it has no height yet.
        RectTransform holder = content.AddComponent<RectTransform>(r =>
            r.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -30f), Vector2.Zero));
        board.scroller = list.AddComponent<ScrollRect>(s =>
        {
            s.Content = holder;
            s.Horizontal = false;
            s.MovementType = ScrollMovementType.Elastic;
        });
        board.ContentHolder = holder;
        return list;
    }

    /// <summary>One row: rank, name and score on a light band; the template and the own row share it.</summary>
    private static GameObject Row(GameObject row)
    {
        // A rectangle that is already there keeps its place and size. Otherwise the row gets one
        // hung from the top centre of its parent, 1700 wide and 106 high, which leaves 12 between
        // rows spaced by RowHeight.
        if (row.GetComponent<RectTransform>() is null)
        {
            row.AddComponent<RectTransform>(r =>
                r.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(ListWidth - 60f, RowHeight - 12f)));
        }
        row.AddComponent<Image>(i =>
        {
            i.Color = RowColor;
            i.RaycastTarget = false;
        });
        // Offsets are measured from the row's centre, so the columns agree although the own row is
        // 1720 wide and the list rows 1700. The texts stay empty until an entry is filled in.
        Label(row, "index", "", Centre, new Vector2(Side(-760f), 0f), new Vector2(140f, 90f), 60f, Ink);
        Label(row, "name", "", Centre, new Vector2(Side(-160f), 0f), new Vector2(900f, 90f), 60f, Ink, Leading);
        Label(row, "score", "", Centre, new Vector2(Side(640f), 0f), new Vector2(400f, 90f), 60f, Ink);
        return row;
    }

    private static MenuPanel Loading(GameObject list, UiArt ui)
    {
        GameObject panel = Place(list, "loading", Centre, Vector2.Zero, new Vector2(900f, 400f));
        Image ring = Picture(panel, "spinner", ui.GemIcon, Centre, new Vector2(0f, 70f), new Vector2(160f, 160f));
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.Color = Cream;
        ring.FillAmount = 0f;
        // The ring fills in 0.7 seconds, empties in the same time and repeats without end. It must
        // be of the filled type for the fill amount to show.
        ring.TweenFillAmount(1f, 0.7f).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        Label(panel, "message", strings.getWord("please wait"), Centre, new Vector2(0f, -90f), new Vector2(900f, 100f), 64f, Cream);
        // This panel is left active, unlike the failure panel, so the screen opens in its busy
        // state.
        return panel.AddComponent<MenuPanel>();
    }

    private static MenuPanel Failure(GameObject list, UiArt ui, LeaderboardController board)
    {
        GameObject panel = Place(list, "failure", Centre, Vector2.Zero, new Vector2(1200f, 440f));
        Label(panel, "message", strings.getWord("Something went wrong"), Centre, new Vector2(0f, 90f), new Vector2(1200f, 110f), 72f, Cream);
        // The retry runs the controller's query again. The button is also kept in a field of the
        // controller.
        board.retryButton = WordButton(panel, "retry", ui.ButtonOrange, Word("Try again", "حاول مرة أخرى"), Centre, new Vector2(0f, -100f),
            new Vector2(520f, 170f), board.query);
        MenuPanel failure = panel.AddComponent<MenuPanel>();
        // Hidden after it is complete; the returned MenuPanel is the handle the controller shows
        // it by.
        panel.SetActive(false);
        return failure;
    }
}
