using Engine.Scene;

namespace VuziRoru.Data;

/// <summary>Keyed templates with one template per side, and the UI canvas.</summary>
public sealed class ComplexTemplateDb : BaseDb<ComplexTemplateData>
{
    public ObjectTemplate? Canvas;
}
