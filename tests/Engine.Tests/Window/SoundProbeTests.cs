using QuillonDrift.Engine.RaylibHost;

namespace QuillonDrift.Engine.Tests.Window;

public class SoundProbeTests
{
    [Theory]
    // the kernel's card list, a sound server running, why there is no device (null: try to open one)
    [InlineData(null, false, "no sound system")]
    [InlineData("--- no soundcards ---\n", false, "no sound card")]
    [InlineData("", false, "no sound card")]
    [InlineData(" 0 [PCH            ]: HDA-Intel - HDA Intel PCH\n", false, null)]
    [InlineData("--- no soundcards ---\n", true, null)]
    [InlineData(null, true, null)]
    public void The_device_is_opened_only_when_there_may_be_one(string? cards, bool server, string? reason)
    {
        Assert.Equal(reason, SoundProbe.NoSoundDevice(cards, server));
    }
}
