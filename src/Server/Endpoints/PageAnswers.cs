using System.Collections.Concurrent;
using Tamborin.Server.Storage;

namespace Tamborin.Server.Endpoints;

/// <summary>
/// The answer text of the top pages, kept with the page objects it was written from: a store that keeps
/// a page unchanged hands out the same object again (see <see cref="HotPages"/>), and then the text
/// written for it still holds.
/// </summary>
internal sealed class PageAnswers
{
    // The first pages of both boards at the usual size take some 100 KB; beyond this budget start again.
    private const long MaxBytes = 16 * 1024 * 1024;

    private readonly ConcurrentDictionary<(string Code, long Period, int Page, int PageSize), Answer> _answers = new();
    private long _bytes;

    public byte[]? Find(string code, long period, int page, int pageSize, BoardPage current, BoardPage? ended) =>
        _answers.TryGetValue((code, period, page, pageSize), out var answer)
        && ReferenceEquals(answer.Current, current) && ReferenceEquals(answer.Ended, ended)
            ? answer.Json
            : null;

    public void Keep(string code, long period, int page, int pageSize, BoardPage current, BoardPage? ended, byte[] json)
    {
        // Roughly counted (a replaced answer still counts): the budget only has to bound memory.
        if (Interlocked.Add(ref _bytes, json.Length) > MaxBytes)
        {
            _answers.Clear();
            Interlocked.Exchange(ref _bytes, json.Length);
        }
        _answers[(code, period, page, pageSize)] = new Answer(current, ended, json);
    }

    private sealed record Answer(BoardPage Current, BoardPage? Ended, byte[] Json);
}
