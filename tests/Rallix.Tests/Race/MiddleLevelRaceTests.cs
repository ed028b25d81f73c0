namespace Rallix.Tests.Race;

/// <summary>Levels 9 to 16 raced by the autopilot; a class of its own so that the level groups run in parallel.</summary>
public class MiddleLevelRaceTests
{
    public static TheoryData<int> Levels() => [.. Enumerable.Range(8, 8)];

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autopilot_finishes_and_the_bots_finish_too(int level) => WholeRaceTests.FinishLevel(level);
}
