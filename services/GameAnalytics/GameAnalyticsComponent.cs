using Tovenrik.Runtime;
using Tovenrik.Services.Recording;

namespace Tovenrik.Services.GameAnalytics;

/// <summary>The service's component on a scene object; attaching it is the first step of using the service.</summary>
public sealed class GameAnalyticsComponent : Component
{
    protected override void OnCreate() => ServiceRecords.For(GameAnalyticsService.RecordName).Write("attachComponent", ("object", Object.Name));
}
