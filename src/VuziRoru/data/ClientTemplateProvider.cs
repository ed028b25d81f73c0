using Engine.Resources;

namespace VuziRoru.Data;

/// <summary>The client side (index 1) of the complex template database.</summary>
public sealed class ClientTemplateProvider(IResources resources) : ComplexTemplateProviderBase(resources, 1);
