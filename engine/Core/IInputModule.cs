namespace Tovenrik.Runtime;

/// <summary>Reads the platform's input into the scene (<see cref="FrameStep.Input"/>).</summary>
public interface IInputModule
{
    void ReadInput(Scene scene);
}
