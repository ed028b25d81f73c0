using Engine.Scene;

namespace VuziRoru.Data;

/// <summary>The registered templates in authored order, and the UI canvas.</summary>
public sealed class TemplateDb : BaseDb<TemplateData>
{
    public ObjectTemplate? Canvas;
}
