using System.Globalization;
using DisasterDash.Game.Cloud;
using DisasterDash.Game.State;
using DisasterDash.Platform.Cloud;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;
using DisasterDash.Platform.Input;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.Text;
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.Screens;

/// <summary>
/// The leaderboard: asks the cloud controller for the top rows and lists them highest first, with a
/// rank, the name and the score. The player's own row is marked; when the player is not among them,
/// their own name and score stand under the list. A query that fails or does not answer in time shows
/// a message with a retry instead of the list.
/// </summary>
public sealed class LeaderboardController : Component
{
    public const int MenuScene = 1;

    /// <summary>Seconds the list waits for the cloud before it counts the query as failed.</summary>
    public const float QueryTimeoutSeconds = 10f;

    /// <summary>The template of one row, with children "index", "name" and "score" (scene value).</summary>
    public GameObject? entityPrefab;

    /// <summary>The scrolling container that receives the rows.</summary>
    public RectTransform? ContentHolder;

    /// <summary>The busy indicator, visible when the screen opens.</summary>
    public MenuPanel? loading;

    /// <summary>Shown instead of the list when the query failed, with its retry button.</summary>
    public MenuPanel? failure;

    /// <summary>The failure panel's retry button, which takes the focus when the panel shows.</summary>
    public Button? retryButton;

    /// <summary>The row under the list for a player who is not among the top rows.</summary>
    public GameObject? ownRow;

    /// <summary>Height of one row in the container, and the tint of the player's own row (scene values).</summary>
    public float rowHeight = 120f;
    public Color ownRowColor = Color.White;

    private readonly List<GameObject> _rows = [];
    private int _query;

    /// <summary>The rows shown, top first.</summary>
    public IReadOnlyList<GameObject> Rows => _rows;

    protected override void Start() => query();

    /// <summary>The list's scroll view; the arrow keys and the d-pad scroll it a row at a time.</summary>
    public ScrollRect? scroller;

    protected override void Update()
    {
        InputState input = Engine.Input;
        int rows = (input.WasKeyPressed(Key.Down) || input.WasKeyPressed(Key.GamepadDown) ? 1 : 0)
            - (input.WasKeyPressed(Key.Up) || input.WasKeyPressed(Key.GamepadUp) ? 1 : 0);
        if (rows != 0 && scroller is not null && ContentHolder is not null)
        {
            float range = ContentHolder.Size.Y - scroller.Viewport.Size.Y;
            if (range > 0f)
                scroller.VerticalNormalizedPosition = Math.Clamp(scroller.VerticalNormalizedPosition - rows * rowHeight / range, 0f, 1f);
        }
    }

    public void toMainMenu() => Transition.Instance()?.loadScene(MenuScene);

    /// <summary>Starts the query (again, after a failure), with the busy indicator up.</summary>
    public void query()
    {
        int id = ++_query;
        failure?.HideImmediate();
        loading?.Show();
        CancelInvoke(nameof(timedOut));
        FirebaseController? cloud = FirebaseController.Instance();
        if (cloud is null)
        {
            fail("no cloud controller");
            return;
        }
        Invoke(nameof(timedOut), QueryTimeoutSeconds);
        var dispatcher = Engine.Dispatcher;
        cloud.getLeaderboard(result => dispatcher.Enqueue(() => answered(id, result)));
    }

    private void answered(int id, CloudResult<CloudSnapshot> result)
    {
        // A late answer to a query that timed out, was retried or whose screen has gone is dropped.
        if (IsDestroyed || id != _query)
            return;
        CancelInvoke(nameof(timedOut));
        if (!result.IsSucceeded || result.Value is null)
        {
            fail(result.ToString());
            return;
        }
        buildRows(result.Value);
    }

    private void timedOut()
    {
        _query++;
        fail($"no answer in {QueryTimeoutSeconds} s");
    }

    private void fail(string why)
    {
        Log.Warning("the leaderboard could not be read: " + why);
        ClearRows();
        ownRow?.SetActive(false);
        loading?.Hide();
        failure?.Show();
        if (retryButton is not null)
            Engine.Ui.Navigation.Focus(retryButton);
    }

    /// <summary>
    /// Lists the rows of a finished query (lowest score first, as the query returns them): each named
    /// row goes to the front, so the highest ends on top with rank 1. Rows without a name are left out
    /// and not counted.
    /// </summary>
    public void buildRows(CloudSnapshot top)
    {
        ClearRows();
        var entries = new List<(string? Key, LeaderboardEntity Entry)>(top.ChildrenCount);
        foreach (CloudSnapshot child in top.Children)
        {
            LeaderboardEntity entry = JsonHelper.ReadLeaderboardEntity(child.RawJson);
            if (!string.IsNullOrEmpty(entry.name))
                entries.Add((child.Key, entry));
        }

        bool playerListed = false;
        int rank = entries.Count + 1;
        foreach ((string? key, LeaderboardEntity entry) in entries)
        {
            rank--;
            bool own = key is not null && key == Globals.userid;
            playerListed |= own;
            GameObject row = Engine.Instantiate(entityPrefab!, ContentHolder!.Transform);
            Fill(row, rank.ToString(CultureInfo.InvariantCulture), ArabicShaper.Fix(entry.name), entry.score, own);
            row.Transform.SetAsFirstSibling();
            _rows.Insert(0, row);
        }
        LayOut();
        ShowOwnRow(playerListed);
        loading?.Hide();
    }

    private void ShowOwnRow(bool playerListed)
    {
        if (ownRow is null)
            return;
        bool show = !playerListed && !string.IsNullOrEmpty(Globals._username);
        ownRow.SetActive(show);
        if (show)
            Fill(ownRow, "-", Globals.username, Globals.totalScore(), own: true);
    }

    private void Fill(GameObject row, string index, string name, int score, bool own)
    {
        SetLabel(row, "index", index);
        SetLabel(row, "name", name);
        SetLabel(row, "score", score.ToString(CultureInfo.InvariantCulture));
        if (own && row.GetComponent<Image>() is { } background)
            background.Color = ownRowColor;
    }

    private static void SetLabel(GameObject row, string child, string value)
    {
        if (row.Transform.Find(child)?.GameObject.GetComponent<Text>() is { } label)
            label.Value = value;
    }

    // Rows stack downwards from the container's top in their sibling order.
    private void LayOut()
    {
        if (ContentHolder is null)
            return;
        for (int i = 0; i < _rows.Count; i++)
        {
            if (_rows[i].GetComponent<RectTransform>() is { } r)
                r.AnchoredPosition = new System.Numerics.Vector2(r.AnchoredPosition.X, -i * rowHeight);
        }
        ContentHolder.SizeDelta = new System.Numerics.Vector2(ContentHolder.SizeDelta.X, _rows.Count * rowHeight);
    }

    private void ClearRows()
    {
        foreach (GameObject row in _rows)
            Engine.DestroyImmediate(row);
        _rows.Clear();
    }
}
