using Tamborin.Engine;

namespace Tamborin;

/// <summary>On each block template: remembers the block's note and shows the tutorial marker on the very first run.</summary>
public sealed class BlockItem : Behaviour
{
    public NoteData? note;
    public GameObject? guideFlag;
    public float showStartTime;
    public float showDuration = 5f;

    public void Init(NoteData data)
    {
        note = data;
        SetGuideFlag();
    }

    public void SetGuideFlag()
    {
        if (guideFlag is null) return;
        bool inWindow = note is not null && showStartTime <= note.time && note.time <= showStartTime + showDuration;
        bool firstRun = (RecordDataManager.Instance?.GetInt(RecordDataManager.PlayGameCountKey, 0) ?? 0) == 0;
        guideFlag.SetActive(inWindow && firstRun);
    }
}
