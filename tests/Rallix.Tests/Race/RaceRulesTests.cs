using Rallix.Race;

namespace Rallix.Tests.Race;

public class RaceRulesTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]      // straight, level road
    [InlineData(0f, 0f, 0.3f, 1f)]    // error cannot raise the target above M
    [InlineData(5f, 0f, 0f, 1f)]      // inside the 5° dead zone
    [InlineData(20f, 0f, 0f, 0.8f)]
    [InlineData(20f, 30f, 0f, 0.6f)]  // a crest ahead doubles the weight of the bend
    [InlineData(11f, 0f, 0f, 0.92f)]
    [InlineData(90f, 0f, 0f, 0.6f)]   // the sharpest bend keeps 60 %
    [InlineData(90f, 0f, 1f, 1f)]     // an error of 1 cancels a full bend
    [InlineData(20f, 0f, 0.25f, 0.9f)]
    public void Bot_target_speed_follows_the_bend_ahead(float a1, float a2, float error, float shareOfM)
    {
        const float maxSpeed = 25f, speedControl = 0.8f;
        var target = RaceRules.BotTargetSpeed(maxSpeed, speedControl, RaceRules.BendFactor(a1, a2), error);
        Assert.Equal(shareOfM * maxSpeed * speedControl, target, 3);
    }

    [Theory]
    [InlineData(0.3f, 0.25000003f, 1.0f)]  // just inside 0.05 ahead
    [InlineData(0.3f, 0.25f, 0.4f)]        // a hair more than 0.05 ahead
    [InlineData(0.9f, 0.2f, 0.4f)]
    [InlineData(0.2f, 0.9f, 1.0f)]         // behind the player
    [InlineData(0.5f, 0.5f, 1.0f)]
    public void Rubber_band_slows_bots_more_than_five_percent_ahead(float bot, float player, float factor) =>
        Assert.Equal(factor, RaceRules.RubberBand(bot, player));

    [Theory]
    [InlineData(1f, 0.2f, 0.7f, 0.8f, 0.8f)]
    [InlineData(1f, 0.5f, 0.7f, 0.7f, 0.7f)]
    [InlineData(0.9f, 0f, 0.7f, 0.9f, 1f)]
    [InlineData(1.3f, 0f, 0.7f, 1f, 1f)]   // never above 1
    public void Difficulty_is_eased_down_to_the_floor(float baseDifficulty, float simplifier, float floor, float bots, float police)
    {
        Assert.Equal(bots, RaceRules.BotDifficulty(baseDifficulty, simplifier, floor), 5);
        Assert.Equal(police, RaceRules.PoliceDifficulty(simplifier, floor), 5);
    }
}
