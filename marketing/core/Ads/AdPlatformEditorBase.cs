namespace Tovenrik.MarketingSDK;

/// <summary>Base of editor-side tools of ad platforms; nothing at run time uses it.</summary>
public abstract class AdPlatformEditorBase
{
}
