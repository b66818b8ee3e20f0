/*
 * Checks the tables and the trigger conversion that carry raylib's key, button and axis codes over
 * to the game's own enums. A table is indexed by the integer value of the game's enum, so adding
 * or reordering a member there must be matched by its entry in the table.
 */
using Raylib_cs;
using Rickshaw.Platform;

namespace Rickshaw.Desktop.Tests;

public class DeviceMapTests
{
    [Fact]
    public void Every_game_key_is_held_by_some_raylib_key_and_no_raylib_key_serves_two()
    {
        var seen = new Dictionary<KeyboardKey, Key>();
        foreach (var key in Enum.GetValues<Key>().Where(k => k != Key.None))
        {
            var raylib = DeviceMap.Keys[(int)key];
            Assert.NotEmpty(raylib);
            foreach (var r in raylib)
            {
                Assert.True(seen.TryAdd(r, key), $"{r} is mapped to both {seen.GetValueOrDefault(r)} and {key}");
            }
        }
    }

    [Fact]
    public void Every_pad_button_and_axis_has_its_own_raylib_counterpart()
    {
        // A table with one entry per member passes only if no two entries are equal.
        Assert.Equal(Enum.GetValues<PadButton>().Length, DeviceMap.PadButtons.Distinct().Count());
        Assert.DoesNotContain(GamepadButton.Unknown, DeviceMap.PadButtons);
        Assert.Equal(Enum.GetValues<PadAxis>().Length, DeviceMap.PadAxes.Distinct().Count());
        Assert.Equal(GamepadButton.RightFaceDown, DeviceMap.PadButtons[(int)PadButton.A]);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-1.2f, 0f)]
    [InlineData(1.3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void A_trigger_from_minus_one_to_one_reads_from_zero_to_one(float raw, float expected)
    {
        // Within range the result is (raw + 1) / 2, so 0 gives 0.5; beyond it the value is
        // clamped, and NaN reads as a released trigger.
        Assert.Equal(expected, DeviceMap.Trigger(raw));
    }
}
