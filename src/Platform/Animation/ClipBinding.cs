/*
 * Ties a clip's tracks to the objects and renderers they drive, then writes the curves' values to
 * them. The constructor makes two arrays that run parallel to the clip's track list and lets
 * Rebind fill them by path; Apply reads them by the same index. ClipBindings calls Rebind when the
 * stored generation falls behind its own counter, and ClipCursor calls Apply when a clip starts
 * and after a step that no event cut short.
 */
using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Platform.Animation;

/// <summary>A clip's targets found once on one animated object, then applied every frame without lookups.</summary>
internal sealed class ClipBinding
{
    /// <summary>
    /// Zero-length arrays have no element to write, so clips without tracks can share them across
    /// bindings.
    /// </summary>
    private static readonly GameObject?[] NoTargets = [];
    private static readonly Renderer?[] NoRenderers = [];

    private readonly AnimationClip _clip;
    private readonly GameObject?[] _targets;
    private readonly Renderer?[] _renderers;
    private SpriteRenderer? _sprites;

    public ClipBinding(AnimationClip clip, GameObject root, int generation)
    {
        _clip = clip;
        int tracks = clip.Tracks.Count;
        _targets = tracks == 0 ? NoTargets : new GameObject?[tracks];
        _renderers = tracks == 0 ? NoRenderers : new Renderer?[tracks];
        Rebind(root, generation);
    }

    public AnimationClip Clip => _clip;

    /// <summary>The <see cref="ClipBindings"/> generation the targets were found in.</summary>
    public int Generation { get; private set; }

    /// <summary>Finds the targets again under <paramref name="root"/>, in the storage already made.</summary>
    public void Rebind(GameObject root, int generation)
    {
        // Recording the generation here is what stops ClipBindings from binding again on the next
        // use.
        Generation = generation;
        // A clip with no frames leaves this null, as does a path or renderer that isn't found, and
        // Apply then leaves the sprite alone.
        _sprites = _clip.FrameCount > 0 ? Resolve(root, _clip.SpritePath)?.GetComponent<SpriteRenderer>() : null;
        // The arrays keep their constructor size, so the clip must keep the same number and order
        // of tracks for the indexes to match.
        for (int i = 0; i < _targets.Length; i++)
        {
            AnimationTrack track = _clip.Tracks[i];
            _targets[i] = Resolve(root, track.Path);
            _renderers[i] = track.Property == AnimationProperty.RendererAlpha ? _targets[i]?.GetComponent<Renderer>() : null;
        }
    }

    /// <summary>Puts the object in the pose of <paramref name="time"/> seconds into the clip.</summary>
    public void Apply(float time)
    {
        if (_sprites is not null)
            _sprites.Sprite = _clip.SpriteAt(time);
        IReadOnlyList<AnimationTrack> tracks = _clip.Tracks;
        for (int i = 0; i < _targets.Length; i++)
        {
            GameObject? target = _targets[i];
            // Null means the path found nothing at the last bind; a destroyed target may still be
            // held here. Only this track is skipped.
            if (target is null || target.IsDestroyed)
                continue;
            AnimationTrack track = tracks[i];
            float v = track.Curve.Evaluate(time);
            Transform t = target.Transform;
            switch (track.Property)
            {
                case AnimationProperty.LocalPositionX:
                    // X and Y are separate tracks, so each writes its own axis and carries over
                    // the other's current value.
                    t.LocalPosition = new Vector2(v, t.LocalPosition.Y);
                    break;
                case AnimationProperty.LocalPositionY:
                    t.LocalPosition = new Vector2(t.LocalPosition.X, v);
                    break;
                case AnimationProperty.LocalScaleX:
                    t.LocalScale = new Vector2(v, t.LocalScale.Y);
                    break;
                case AnimationProperty.LocalScaleY:
                    t.LocalScale = new Vector2(t.LocalScale.X, v);
                    break;
                case AnimationProperty.LocalScale:
                    t.LocalScale = new Vector2(v, v);
                    break;
                case AnimationProperty.LocalRotation:
                    t.LocalRotation = v;
                    break;
                // Without a renderer the guard fails and no case matches, so the track does
                // nothing.
                case AnimationProperty.RendererAlpha when _renderers[i] is Renderer r:
                    r.Color = r.Color.WithAlpha(v);
                    break;
                case AnimationProperty.Custom:
                    track.Setter?.Invoke(target, v);
                    break;
            }
        }
    }

    private static GameObject? Resolve(GameObject root, string? path) =>
        string.IsNullOrEmpty(path) ? root : root.Transform.Find(path)?.GameObject;
}
