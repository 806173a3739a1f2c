namespace Fernclaw.Engine;

// Placeholder until the input layer lands.

public interface IInputSource
{
}

public sealed class InputState
{
    internal InputState(World world) => _ = world;
    internal void BeginFrame(float unscaledDt) => _ = unscaledDt;
    public float GetAxis(string name) => 0f;
    public bool GetButton(string name) => false;
    public bool GetButtonDown(string name) => false;
    public bool GetButtonUp(string name) => false;
}
