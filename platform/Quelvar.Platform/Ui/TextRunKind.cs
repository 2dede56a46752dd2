namespace Quelvar.Platform.Ui;

/// <summary>What a laid-out run of a label draws.</summary>
public enum TextRunKind
{
    /// <summary>A span of the label's own text.</summary>
    Text,

    /// <summary>An inline sprite of the label's sprite set.</summary>
    Sprite,

    /// <summary>The ellipsis that ends a shortened text.</summary>
    Ellipsis,
}
