namespace Tamborin;

/// <summary>
/// Takes a finished run's outcome once the local save has it: the leaderboards turn its stars into points. The
/// run state knows only this interface; the launch plugs in what records beyond this machine.
/// </summary>
public interface IRunResultRecorder
{
    void Record(RunResult result);
}
