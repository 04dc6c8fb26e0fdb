/*
 * Queues one frame's key events on a headless host, steps it once, then asks the input which
 * modifiers Enter's press carried. Queue order alone tells the cases apart, since the whole row
 * lands in a single frame. A second step checks that press and modifiers are gone.
 */
using Hearth;
using Xunit;

namespace Engine.Tests.Input;

public sealed class KeyModsTests
{
    // Events of one frame, in the order they happened: "+Key" down, "-Key" up.
    [Theory]
    [InlineData("+LeftAlt +Enter -LeftAlt -Enter", KeyMods.Alt)]
    [InlineData("+LeftAlt +Enter -Enter -LeftAlt", KeyMods.Alt)]
    [InlineData("+LeftAlt -LeftAlt +Enter -Enter", KeyMods.None)]
    [InlineData("+Enter +LeftAlt -LeftAlt -Enter", KeyMods.None)]
    [InlineData("+RightShift +LeftControl +Enter", KeyMods.Shift | KeyMods.Control)]
    [InlineData("+Enter -Enter +LeftAlt +Enter", KeyMods.Alt)]
    public void A_key_carries_the_modifiers_held_when_it_went_down(string events, KeyMods expected)
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        foreach (var e in events.Split(' '))
        {
            var key = Enum.Parse<Key>(e[1..]);
            // With two presses in a row, as in "+Enter -Enter +LeftAlt +Enter", the later one
            // decides, giving Alt.
            if (e[0] == '+') input.QueueKeyDown(key); else input.QueueKeyUp(key);
        }
        host.Step();

        Assert.True(input.IsKeyPressed(Key.Enter));
        Assert.Equal(expected, input.ModsOf(Key.Enter));
        Assert.True(input.IsKeyPressed(Key.Enter, expected));
        // The modifiers must match exactly: asking for None fails when Alt was held, and succeeds
        // only in the rows expecting None.
        Assert.Equal(expected == KeyMods.None, input.IsKeyPressed(Key.Enter, KeyMods.None));

        // The next frame has no press left, whatever is still held.
        host.Step();
        Assert.False(input.IsKeyPressed(Key.Enter));
        Assert.Equal(KeyMods.None, input.ModsOf(Key.Enter));
    }
}
