namespace Tovenrik.Runtime.UI;

/// <summary>
/// Edits the geometry of the graphic on the same object each time that geometry is rebuilt (outlines, shadows, skews).
/// Effects run in their order on the object.
/// </summary>
public abstract class MeshEffect : Component
{
    /// <summary>The graphic on the same object, or null.</summary>
    public Graphic? Graphic => GetComponent<Graphic>();

    /// <summary>Edits <paramref name="mesh"/>: positions are in the graphic's rectangle space (canvas units).</summary>
    public abstract void ModifyMesh(UIMesh mesh);

    protected internal override void OnEnabled() => Graphic?.SetVerticesDirty();

    protected internal override void OnDisabled() => Graphic?.SetVerticesDirty();
}
