/*
 * Holds a player save's answer as two texts, each null until filled.
 */
namespace Tamborin;

public sealed class SavePlayerResponse
{
    public string? status;
    public string? message;
}
