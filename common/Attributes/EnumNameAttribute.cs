namespace Assets.Common.Scripts.Attributes;

/// <summary>Display name of an enumeration member (a localization key in this game).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EnumNameAttribute(string description) : Attribute
{
    public string Description { get; } = description;
}
