namespace Quorvik.TimeManager;

/// <summary>Receives the action of a scheduler whose time is up; called on a pool thread, so it must accept any thread.</summary>
public interface ITimeHandler
{
    void OnTimeUp(Action action);
}
