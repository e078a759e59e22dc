/*
 * Wraps a PlayerInfoData with a code and message; data is nullable, so test it before reading.
 */
namespace Tamborin;

public sealed class PlayerInfoResponse
{
    public int code;
    public string? message;
    public PlayerInfoData? data;
}
