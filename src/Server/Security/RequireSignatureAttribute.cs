namespace Tamborin.Server.Security;

/// <summary>Endpoint metadata: the request must carry a valid signature.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Class)]
internal sealed class RequireSignatureAttribute : Attribute;
