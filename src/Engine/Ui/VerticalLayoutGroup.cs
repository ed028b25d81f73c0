namespace Engine.Ui;

/// <summary>Stacks the children top to bottom with <see cref="HorizontalLayoutGroup.Spacing"/> between them;
/// <see cref="HorizontalLayoutGroup.ControlChildHeight"/> shares the height, <see cref="HorizontalLayoutGroup.ControlChildWidth"/> fills the width.</summary>
public sealed class VerticalLayoutGroup : HorizontalLayoutGroup
{
    private protected override bool Vertical => true;
}
