namespace Tamborin.Server.Security;

/// <summary>Where the nonces of accepted signed requests are spent: in this process, or shared by every instance of the server.</summary>
internal interface INonceStore
{
    /// <summary>
    /// Spends a nonce of a request whose time stamp the caller has found inside the window; false when
    /// the nonce was already spent.
    /// </summary>
    ValueTask<bool> TryUseAsync(string nonce, long timestampSeconds, long nowSeconds);
}
