namespace Tamborin;

/// <summary>The older, description-only form of a developer command's metadata.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class GMDescAttribute : Attribute
{
    public GMDescAttribute(string text) => this.text = text;

    public string text { get; }
}
