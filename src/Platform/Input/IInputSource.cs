namespace DisasterDash.Platform.Input;

/// <summary>Fills the input state at the start of every frame: the window's devices, a bot, a script.</summary>
public interface IInputSource
{
    void Poll(InputState state, Core.Engine engine);
}
