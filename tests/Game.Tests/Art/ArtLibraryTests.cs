/*
 * Checks a cache of drawn art, mostly by reading DrawnSets to see which sets it holds at each
 * point. A set is drawn on the first request and then shared. SceneLoading starts a new round of
 * requests, and ReleaseUnused drops what has not been asked for since; FollowScenes ties the same
 * upkeep to the engine's scene changes. Stills, idle strips, previews and portraits can be drawn
 * alone without their set, so those tests check that none was drawn before they ask for the full
 * set, and compare pixels rather than references.
 */
using DisasterDash.Game.Art;
using DisasterDash.Game.Art.Maps;
using DisasterDash.Game.State;
using DisasterDash.Game.Art.Characters;
using DisasterDash.Game.Art.Transitions;
using DisasterDash.Platform.Animation;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.Scenes;

namespace DisasterDash.Game.Tests.Art;

/// <summary>The library draws a set only when first asked, once, whatever the number of threads asking.</summary>
public sealed class ArtLibraryTests
{
    [Fact]
    public void Nothing_is_drawn_before_it_is_asked_for()
    {
        ArtLibrary library = new();
        Assert.Empty(library.DrawnSets());
        MapArt farm = library.Map(background.Farm);
        Assert.Equal(background.Farm, farm.Map);
        Assert.Same(farm, Assert.Single(library.DrawnSets()));
    }

    [Fact]
    public async Task Concurrent_requests_get_one_drawing()
    {
        ArtLibrary library = new();
        MapArt[] got = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(() => library.Map(background.Rooftops))));
        Assert.All(got, m => Assert.Same(got[0], m));
        Assert.Single(library.DrawnSets());
    }

    [Fact]
    public async Task Warm_up_draws_the_sets_asked_for_and_no_others()
    {
        ArtLibrary library = new();
        await library.WarmUpAsync([background.Pharaohs], []);
        IReadOnlyList<IArtSet> sets = library.DrawnSets();
        // Three more sets come with the one map asked for; the list starts with the items and ends
        // with the map.
        Assert.Equal(4, sets.Count);
        Assert.Same(library.Map(background.Pharaohs), sets[3]);
        Assert.Same(library.Items, sets[0]);
    }

    [Theory]
    [InlineData(players.Bob)]
    [InlineData(players.Max)]
    public void A_still_is_the_first_idle_frame_without_the_sheet(players who)
    {
        ArtLibrary library = new();
        Sprite still = library.Still(who);
        Assert.Empty(library.DrawnSets());

        Sprite idle = library.Character(who).Idle[0];
        Assert.Equal((idle.Source.Width, idle.Source.Height), (still.Texture.Width, still.Texture.Height));
        Assert.Equal(idle.Pivot, still.Pivot);
        Assert.Equal(idle.PixelsPerUnit, still.PixelsPerUnit);
        AssertSameCell(idle, still);
        // Once the set is held, Still answers with the sheet's own frame instead of the one drawn
        // alone.
        Assert.Same(idle, library.Still(who));
    }

    [Theory]
    [InlineData(players.Orei)]
    [InlineData(players.Goro)]
    public void Idle_frames_drawn_alone_are_the_sets_and_go_like_a_set(players who)
    {
        ArtLibrary library = new();
        // Begins a scene, so that the strip requested next belongs to it and can go out of use at
        // the second SceneLoading below.
        library.SceneLoading();
        IReadOnlyList<Sprite> idle = library.Idle(who);
        Assert.Empty(library.DrawnSets());
        Assert.Same(idle, library.Idle(who));

        // The set of a later scene: same count, pivots and pixels, and the set's own frames once it is in use.
        library.SceneLoading();
        IReadOnlyList<Sprite> sheet = library.Character(who).Idle;
        Assert.Equal(sheet.Count, idle.Count);
        for (int i = 0; i < sheet.Count; i++)
        {
            Assert.Equal((sheet[i].Source.Width, sheet[i].Source.Height), (idle[i].Source.Width, idle[i].Source.Height));
            Assert.Equal(sheet[i].Pivot, idle[i].Pivot);
            Assert.Equal(sheet[i].PixelsPerUnit, idle[i].PixelsPerUnit);
            AssertSameCell(sheet[i], idle[i]);
        }
        // With the set in use, Idle returns the set's list, so this call does not renew the strip;
        // the set itself was asked for in this scene and stays.
        Assert.Same(sheet, library.Idle(who));
        // The strip was not asked for in this scene: it goes with the scene change.
        Assert.Equal(1, library.ReleaseUnused());
    }

    [Fact]
    public void A_set_no_scene_asks_for_goes_on_a_scene_change_and_comes_back_with_the_same_pixels()
    {
        ArtLibrary library = new();
        MapArt farm = library.Map(background.Farm);
        // Frames can share one texture, so each texture's pixels are taken once; the same query on
        // the redrawn map must give equal bytes.
        byte[][] before = [.. farm.Groups.SelectMany(g => g.Frames).Select(s => s.Texture).Distinct().Select(t => t.Pixels)];

        library.SceneLoading();
        CharacterArt max = library.Character(players.Max);
        // The farm was last asked for before SceneLoading and Max after it, so one set goes and
        // Max alone remains.
        Assert.Equal(1, library.ReleaseUnused());
        Assert.Same(max, Assert.Single(library.DrawnSets()));

        MapArt again = library.Map(background.Farm);
        Assert.NotSame(farm, again);
        byte[][] after = [.. again.Groups.SelectMany(g => g.Frames).Select(s => s.Texture).Distinct().Select(t => t.Pixels)];
        Assert.Equal(before, after);
        Assert.Equal(farm.GroundMid.LocalBounds, again.GroundMid.LocalBounds);

        // Asked for again in the scene now loading, it stays; nothing else is held.
        library.SceneLoading();
        _ = library.Map(background.Farm);
        Assert.Equal(1, library.ReleaseUnused());
        Assert.Same(again, Assert.Single(library.DrawnSets()));
    }

    private sealed class AsksFor(int index, Action ask) : ISceneBuilder
    {
        public int BuildIndex => index;
        public string Name => $"scene {index}";

        /// <summary>
        /// The art is requested on a pool thread during preparation, so the library has to count
        /// requests made before the scene is built.
        /// </summary>
        public Task PrepareAsync(CancellationToken cancellationToken) => Task.Run(ask, cancellationToken);

        public void Build(Engine engine) => _ = new GameObject(engine, Name);
    }

    [Fact]
    public void Following_the_scenes_keeps_only_what_the_active_scene_asked_for()
    {
        ArtLibrary library = new();
        var engine = new Engine(1) { RethrowExceptions = true };
        engine.Scenes.Register(new AsksFor(1, () => library.Map(background.Factory)));
        engine.Scenes.Register(new AsksFor(2, () => library.Character(players.Rocky)));
        engine.Scenes.Register(new AsksFor(3, () => library.Map(background.Factory)));
        // Attached before the first load, so the library hears of the changes from the start; this
        // test never calls SceneLoading or ReleaseUnused itself.
        library.FollowScenes(engine.Scenes);

        engine.Scenes.LoadScene(1);
        MapArt factory = Assert.IsType<MapArt>(Assert.Single(library.DrawnSets()));
        engine.Scenes.LoadScene(2);
        Assert.Equal(players.Rocky, Assert.IsType<CharacterArt>(Assert.Single(library.DrawnSets())).Who);
        // Loaded the way the game does, in the background while the old scene runs.
        engine.Scenes.LoadSceneAsync(3);
        // Nothing else steps the engine here, so the waiting condition does it, 0.02 s at a time,
        // for at most 30 s of real time.
        Assert.True(SpinWait.SpinUntil(() => { engine.Step(0.02f); return engine.Scenes.ActiveSceneIndex == 3; }, TimeSpan.FromSeconds(30)));
        MapArt drawnAgain = Assert.IsType<MapArt>(Assert.Single(library.DrawnSets()));
        // Scene 2 did not ask for the factory, so it was dropped there and scene 3 gets a new
        // object with the same pixels.
        Assert.NotSame(factory, drawnAgain);
        Assert.Equal(factory.Layers[^1].Texture.Pixels, drawnAgain.Layers[^1].Texture.Pixels);
    }

    [Theory]
    [InlineData(background.Happy_lands)]
    [InlineData(background.Rooftops)]
    public void A_preview_drawn_alone_is_the_map_as_its_set_composes_it(background map)
    {
        ArtLibrary library = new();
        Sprite alone = library.Preview(map);
        Assert.Empty(library.DrawnSets());
        Assert.Equal((MapPreview.PreviewWidth, MapPreview.PreviewHeight), (alone.Texture.Width, alone.Texture.Height));
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), alone.Pivot);
        Assert.Equal(10f, alone.Size.Y, 4);

        Texture composed = MapPreview.Render(library.Map(map), MapPreview.PreviewWidth, MapPreview.PreviewHeight);
        Assert.Equal(composed.Pixels, alone.Texture.Pixels);
        // Unlike a still or a portrait, the preview keeps its own drawing even after the map's set
        // is held.
        Assert.Same(alone, library.Preview(map));
    }

    [Theory]
    [InlineData(players.Orei)]
    [InlineData(players.Goro)]
    public void A_portrait_drawn_alone_is_the_sets_portrait(players who)
    {
        ArtLibrary library = new();
        Sprite alone = library.Portrait(who);
        Assert.Empty(library.DrawnSets());
        Sprite cell = library.Character(who).Portrait;
        Assert.Equal((cell.Source.Width, cell.Source.Height), (alone.Texture.Width, alone.Texture.Height));
        Assert.Equal((cell.Pivot, cell.PixelsPerUnit), (alone.Pivot, alone.PixelsPerUnit));
        AssertSameCell(cell, alone);
        Assert.Same(cell, library.Portrait(who));
    }

    [Fact]
    public void Menu_animations_are_drawn_only_when_first_read()
    {
        CharacterArt bob = new ArtLibrary().Character(players.Bob);
        LazyFrames menu = Assert.IsType<LazyFrames>(bob.MenuIdle);
        Assert.False(menu.IsDrawn);
        Assert.True(menu.Count > 0);
        // Reading a frame by index is what draws the animation, so the check that it was undrawn
        // comes first.
        Assert.Equal(CharacterArt.MenuFrameWidth, bob.MenuIdle[0].Source.Width);
        Assert.True(menu.IsDrawn);
        // Drawn the same, whenever it is drawn.
        CharacterArt other = new ArtLibrary().Character(players.Bob);
        other.DrawMenuFrames();
        Assert.Equal(bob.MenuIdle[0].Texture.Pixels, other.MenuIdle[0].Texture.Pixels);
    }

    [Fact]
    public async Task Transitions_are_drawn_when_first_played_and_the_one_never_played_is_not()
    {
        ArtLibrary library = new();
        TransitionArt art = library.Transitions;
        Assert.All(art.Overlays, o => Assert.False(o.IsDrawn));
        Assert.Equal(TransitionArt.FrameCount, art.Overlays[0].Cover.Count);

        // With no maps or characters requested, warming up still draws the transitions in Played;
        // the purple radial one is left out.
        await library.WarmUpAsync([], []);
        Assert.All(art.Played, o => Assert.True(o.IsDrawn));
        Assert.False(art.Get(OverlayShape.Radial, purple: true).IsDrawn);

        // A clip reads its frames only when it first plays.
        TransitionOverlay never = art.Get(OverlayShape.Radial, purple: true);
        var clip = new AnimationClip("radial purple", never.Cover, 12f, loop: false);
        Assert.False(never.IsDrawn);
        Assert.NotNull(clip.SpriteAt(0f));
        Assert.True(never.IsDrawn);
    }

    /// <summary>
    /// Compares one cell row by row, since the two sprites may lie at different places in textures
    /// of different widths. Callers check first that the sizes match, because the row length and
    /// count come from the first sprite.
    /// </summary>
    private static void AssertSameCell(Sprite cell, Sprite alone)
    {
        int rowBytes = 4 * cell.Source.Width;
        for (int y = 0; y < cell.Source.Height; y++)
        {
            // At 4 bytes a pixel, row 3 of a cell at X 10, Y 2 in a texture 100 wide starts at
            // byte 4 * ((2 + 3) * 100 + 10) = 2040.
            ReadOnlySpan<byte> sheetRow = cell.Texture.Pixels.AsSpan(4 * ((cell.Source.Y + y) * cell.Texture.Width + cell.Source.X), rowBytes);
            ReadOnlySpan<byte> aloneRow = alone.Texture.Pixels.AsSpan(4 * ((alone.Source.Y + y) * alone.Texture.Width + alone.Source.X), rowBytes);
            Assert.True(sheetRow.SequenceEqual(aloneRow), $"row {y} differs");
        }
    }
}
