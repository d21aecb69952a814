namespace Tovenrik.Runtime.Assets;

/// <summary>Implemented by a settings asset class that wants a call once its fields were read.</summary>
public interface IAfterLoad
{
    void OnAfterLoad();
}
