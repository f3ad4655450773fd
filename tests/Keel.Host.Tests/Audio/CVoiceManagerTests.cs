/*
 * Calls the voice manager's entries from a script and then follows one of two paths, depending on
 * whether the machine has a recording input. With an input, it waits for real samples and checks
 * the finished recording; without one, it checks that the failure is reported and leaves no
 * recording.
 */
using Keel.Engine;
using Keel.Host.Audio;
using Keel.Host.Script;
using Keel.Lua;

namespace Keel.Host.Tests.Audio;

public sealed class CVoiceManagerTests : HostStateTest
{
    [Fact]
    public void A_script_calls_every_entry_and_records_from_the_default_input_or_hears_that_there_is_none()
    {
        _ = ScriptEntryPoints.Main;
        using var lua = new LuaHost();
        lua.DoString("""
            local voice = CVoiceManager.GetInstance()
            voice:Init()
            voice:Login("nick", "s1", "token")
            voice:RecordStartPlay("a.amr")
            voice:RecordStopPlay()
            voice:SpeechSet()
            voice:SpeechStart("a.amr", "http://127.0.0.1/", "7")
            voice:Logout()
            voice:RecordStart()
            """);
        var voice = CVoiceManager.GetInstance();

        // The script's last call was RecordStart, so this flag tells whether an input could be
        // opened.
        if (voice.isRecording)
        {
            // The input delivers a moment after the start (near a second under PulseAudio).
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (voice.RecordedSeconds < 0.3f && waited.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(10);
            voice.RecordStop(true);
            Assert.False(voice.isRecording);
            Assert.InRange(voice.lastRecord!.Length, 0.3f, 5f);
            Assert.Equal(16000, voice.lastRecord.Frequency);
        }
        else
        {
            Assert.False(voice.recordAvailable);
            voice.RecordStart();
            // RecordStart has now failed twice, once from the script and once here, yet the
            // warning must be logged a single time.
            Assert.Single(LogLines, l => l.Text.StartsWith("CVoiceManager: voice recording is unavailable: ") && l.Kind == LogKind.Warning);
            voice.RecordStop(true);
            Assert.Null(voice.lastRecord);
        }
    }

    protected override void CleanUp()
    {
        CVoiceManager.RemoveInstance();
        base.CleanUp();
    }
}
