namespace Tamborin;

/// <summary>Settings section "Store" of the save store.</summary>
public sealed class StoreSettings
{
    public const string Section = "Store";

    /// <summary>The 17-character key that enciphers saved values. Every installation must use the same one to read another's store.</summary>
    public string Key { get; set; } = "TbR7q2LmX9vC4nWz1";
}
