using System.Numerics;
using DisasterDash.Game.State;
using DisasterDash.Game.World.Scenery;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Scenes;

/// <summary>The run's scenery: the layer template, the six maps' groups and the assigner that builds the stack and counts the distance.</summary>
public static class WorldScenerySetup
{
    /// <summary>How far an earthquake can throw the camera off its place.</summary>
    public const float ShakeReach = 1f;

    /// <summary>Extra picture kept beyond the farthest view, all round.</summary>
    public const float Margin = 0.3f;

    /// <summary>
    /// The part of the world that some view of the run can show, at the given screen aspect: the
    /// zoomed-out view with its camera anywhere from the place it frames the runner before play to its
    /// place in the run, between its floor and ceiling, swayed and shaken.
    /// </summary>
    public static RectF ViewReach(float aspect)
    {
        float view = GameplayTuning.RunViewSize;
        float slack = GameplayTuning.SwayExtents.X + ShakeReach;
        float readyX = GameplayTuning.RunnerStart.X + GameplayTuning.ReadyLead;
        float left = MathF.Min(0f, readyX) - view * aspect - slack;
        float right = MathF.Max(0f, readyX) + view * aspect + slack;
        float lowest = MathF.Min(GameplayTuning.CameraFloor, GameplayTuning.ReadyHeight);
        float highest = MathF.Max(GameplayTuning.CameraCeil, GameplayTuning.ReadyHeight);
        float low = lowest - GameplayTuning.SwayExtents.Y - ShakeReach - view;
        float high = highest + GameplayTuning.SwayExtents.Y + ShakeReach + view;
        return new RectF(left, low, right - left, high - low);
    }

    /// <summary>
    /// Where the stack stands and how much larger than the starting view it is drawn. The layers are
    /// fitted to the view before play (<see cref="GameplayTuning.ReadyViewSize"/>); scaled up by the
    /// holder they reach past <see cref="ViewReach"/>. A layer's copy goes to its bounds' right end
    /// over their top, which lands it edge to edge with the layer when the holder's x is the picture's
    /// width-to-height ratio times its y; so the stack is centred on the reach's height and set off
    /// sideways by that ratio.
    /// </summary>
    public static (Vector2 Centre, float Scale) StackFrame(float aspect, float pictureAspect)
    {
        RectF reach = ViewReach(aspect);
        float ready = GameplayTuning.ReadyViewSize;
        var centre = new Vector2(pictureAspect * reach.Center.Y, reach.Center.Y);
        float tall = (reach.Height * 0.5f + Margin) / ready;
        // Half the width of a fitted layer before the holder's scale; the still sky spans the centre
        // ± this, a scrolling layer with its copy always reaches at least as far right.
        float halfWidth = ready * MathF.Max(pictureAspect, aspect);
        float wideLeft = (centre.X - reach.X + Margin) / halfWidth;
        float wideRight = (reach.XMax - centre.X + Margin) / halfWidth;
        return (centre, MathF.Max(tall, MathF.Max(wideLeft, wideRight)));
    }

    /// <summary>
    /// Adds the assigner under <paramref name="parent"/> (a still object at the world origin), with the
    /// stack of the current map built, not on enabling: it is part of the scene as built, made anew in
    /// place with it for the next run, and the run manager's <c>initLayers(false)</c> keeps it.
    /// </summary>
    public static ParallexSpriteAssigner Build(GameContext ctx, Transform parent)
    {
        Engine engine = ctx.Engine;
        GameObject layer = LayerTemplate(engine);
        ParallexGroup[] groups = Groups(ctx, Globals.CurrentEnvironment);
        Sprite[] pictures = groups[(int)Globals.CurrentEnvironment].layers;
        float pictureAspect = pictures.Length > 0 ? pictures[0].Size.X / pictures[0].Size.Y : 2f;
        (Vector2 centre, float scale) = StackFrame(engine.ScreenAspect, pictureAspect);

        var holder = new GameObject(engine, "Parallax");
        holder.Transform.SetParent(parent, keepWorld: false);
        holder.Transform.Position = centre;
        holder.Transform.LocalScale = new Vector2(scale, scale);
        ParallexSpriteAssigner assigner = holder.AddComponent<ParallexSpriteAssigner>(a =>
        {
            a.ParallexLayers = groups;
            a.instance = layer;
            a.initOnStart = false;
        });
        assigner.initLayers(false);
        return assigner;
    }

    /// <summary>
    /// One group per map. A run's scene is built for one map, so only that map's pictures are drawn
    /// (drawing all six would hold up the load); the other groups stay empty.
    /// </summary>
    public static ParallexGroup[] Groups(GameContext ctx, background map)
    {
        var groups = new ParallexGroup[Enum.GetValues<background>().Length];
        for (int i = 0; i < groups.Length; i++)
            groups[i] = new ParallexGroup();
        if ((int)map >= 0 && (int)map < groups.Length)
            groups[(int)map].layers = [.. ctx.Art.Map(map).Layers];
        return groups;
    }

    /// <summary>A layer: its picture, its scroller, and as first child the copy that continues the picture to the right.</summary>
    public static GameObject LayerTemplate(Engine engine)
    {
        GameObject layer = GameObject.CreateTemplate(engine, "layer");
        layer.AddComponent<SpriteRenderer>(r => r.SortingLayerName = "background");
        layer.AddComponent<Parallex>();
        GameObject copy = layer.CreateChild("copy");
        copy.AddComponent<SpriteRenderer>(r => r.SortingLayerName = "background");
        return layer;
    }
}
