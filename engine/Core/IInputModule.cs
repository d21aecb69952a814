namespace Tovenrik.Runtime;

/// <summary>Reads the platform's input into the scene (frame step 2).</summary>
public interface IInputModule
{
    void ReadInput(Scene scene);
}
