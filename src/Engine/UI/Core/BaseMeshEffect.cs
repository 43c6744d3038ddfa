namespace Tarvel.Engine.UI;

/// <summary>A component that changes the mesh of the graphic on its object after the graphic filled it.</summary>
public abstract class BaseMeshEffect : UIBehaviour
{
    /// <summary>The graphic on this object, if any.</summary>
    protected Graphic? graphic => IsAttached ? GetComponent<Graphic>() : null;

    public abstract void ModifyMesh(VertexHelper vh);

    internal override void EngineEnable()
    {
        base.EngineEnable();
        graphic?.SetVerticesDirty();
    }

    internal override void EngineDisable()
    {
        base.EngineDisable();
        graphic?.SetVerticesDirty();
    }
}
