/*
 * Checks that WindowInput.KeyMap holds each Key except None exactly once and pairs it with the
 * raylib key of the same name.
 */
using Engine.Input;

namespace Engine.Tests.Window;

public class WindowInputTests
{
    static readonly string[] DigitNames = ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];

    [Fact]
    public void Every_key_maps_to_the_raylib_key_of_the_same_name()
    {
        var map = WindowInput.KeyMap;
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToHashSet();
        Assert.Equal(keys.Count, map.Count);
        Assert.Equal(keys, map.Select(m => m.Key).ToHashSet());
        foreach (var (key, rl) in map)
        {
            var name = key.ToString();
            // Digits are spelled differently on the two sides: "Digit3" has '3' at index 5, which
            // picks "Three".
            var expected = name.StartsWith("Digit", StringComparison.Ordinal) ? DigitNames[name[5] - '0'] : name;
            Assert.Equal(expected, rl.ToString());
        }
    }
}
