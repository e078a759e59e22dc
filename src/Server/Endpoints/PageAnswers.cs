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
    private const int MaxAnswers = 1024;

    private readonly ConcurrentDictionary<(string Code, long Period, int Page, int PageSize), Answer> _answers = new();

    public byte[]? Find(string code, long period, int page, int pageSize, BoardPage current, BoardPage? ended) =>
        _answers.TryGetValue((code, period, page, pageSize), out var answer)
        && ReferenceEquals(answer.Current, current) && ReferenceEquals(answer.Ended, ended)
            ? answer.Json
            : null;

    public void Keep(string code, long period, int page, int pageSize, BoardPage current, BoardPage? ended, byte[] json)
    {
        if (_answers.Count >= MaxAnswers)
            _answers.Clear();
        _answers[(code, period, page, pageSize)] = new Answer(current, ended, json);
    }

    private sealed record Answer(BoardPage Current, BoardPage? Ended, byte[] Json);
}
