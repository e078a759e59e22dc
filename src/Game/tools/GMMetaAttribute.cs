namespace Tamborin;

/// <summary>A developer command's row: its description, its category and whether it takes a text.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class GMMetaAttribute : Attribute
{
    public GMMetaAttribute(string desc, string category, bool requiresInput)
    {
        this.desc = desc;
        this.category = category;
        this.requiresInput = requiresInput;
    }

    public string desc { get; }
    public string category { get; }
    public bool requiresInput { get; }
    /// <summary>True for a command that changes what others see (the shared boards): it asks before it runs.</summary>
    public bool changesSharedData { get; init; }
}
