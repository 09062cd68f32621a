using Prattfeld.Engine;

namespace Prattfeld.Engine.Tests.Input;

public class KeyNameTests
{
    [Fact]
    public void Every_key_has_a_name_the_games_Latin_face_can_draw()
    {
        // The window's base atlas always holds printable ASCII and Latin-1; a name outside it
        // (an arrow sign, say) comes out as a blank cap.
        for (int key = 1; key < 400; key++)
        {
            var name = KeyCodes.Name(key);
            Assert.False(string.IsNullOrWhiteSpace(name), $"key {key} has no name");
            foreach (char c in name)
                Assert.True(c is >= ' ' and <= '~' or >= '\u00A0' and <= '\u017F', $"key {key} is named \"{name}\", and '{c}' is not in the face");
        }
    }
}
