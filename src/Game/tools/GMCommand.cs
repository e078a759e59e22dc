namespace Tamborin;

/// <summary>The developer console's commands; a new member adds a row.</summary>
public enum GMCommand
{
    [GMMeta("增加机器人", "Account", false, changesSharedData = true)]
    AddRobot = 0,
}
