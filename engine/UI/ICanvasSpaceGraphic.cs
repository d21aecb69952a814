namespace Tovenrik.Runtime.UI;

/// <summary>A graphic whose vertices are already in canvas space (canvas units from the canvas centre), not in its rectangle's space.</summary>
internal interface ICanvasSpaceGraphic
{
}
