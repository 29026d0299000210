using DisasterDash.Platform.Core;
using DisasterDash.Platform.Scenes;

namespace DisasterDash.Game.Screens;

/// <summary>Keeps its object alive across every later scene load, from the moment it is first enabled.</summary>
public sealed class DontDestroy : Component
{
    protected override void OnEnable() => SceneManager.DontDestroyOnLoad(GameObject);
}
