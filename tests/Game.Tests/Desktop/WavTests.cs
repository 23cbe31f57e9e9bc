/*
 * Checks the bytes of WAV files made from float samples. The first test reads the header fields
 * and samples back at their offsets; the second compares a file built in native memory with one
 * written to a managed array from the same samples. Native memory is owned by hand there, so the
 * file is freed in a finally block and the sound is disposed.
 */
using System.Buffers.Binary;
using WellGarden.Desktop;

namespace WellGarden.Tests.Desktop;

/// <summary>The sound files handed to the device: a wrong header and a loop does not load, or plays as noise.</summary>
public class WavTests
{
    [Fact]
    public void A_file_is_a_mono_16_bit_wav_with_its_samples_rounded_and_clamped()
    {
        // 1.7 and -3 lie outside the range and must clamp; 1/32767 is one step of the 16-bit scale
        // and must not be lost.
        float[] samples = [0f, 0.5f, -0.5f, 1f, -1f, 1.7f, -3f, 1f / 32767];
        var file = new byte[Wav.Size(samples.Length)];
        Wav.Write(samples, 22050, file);

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(file, 0, 4));
        // A RIFF length leaves out the tag and the length field itself, 8 bytes together.
        Assert.Equal(file.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(file, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(20)));      // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(22)));      // one channel
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(24)));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(28)));  // bytes a second
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(34)));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(file, 36, 4));
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(40)));

        // 0.5 × 32767 is 16383.5, expected as 16384 where cutting off would give 16383. Clamping
        // is symmetric, so -3 gives -32767 and not -32768.
        short[] expected = [0, 16384, -16384, 32767, -32767, 32767, -32767, 1];
        var pcm = Enumerable.Range(0, samples.Length).Select(i => BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(44 + 2 * i))).ToArray();
        Assert.Equal(expected, pcm);

        // The buffer must fit exactly: one sample too many is refused as well.
        Assert.Throws<ArgumentException>(() => Wav.Write(samples, 22050, new byte[file.Length + 2]));
    }

    [Fact]
    public void A_sound_made_outside_the_managed_heap_is_the_sound_rendered_and_its_file_holds_it()
    {
        var bank = WellGarden.Tests.Support.RealGame.Sounds;
        using var made = bank.Make("ItemGet");
        Assert.Equal(bank.Render("ItemGet"), made.ToArray());
        var wav = NativeWav.Of(made.Span, bank.SampleRate);
        try
        {
            Assert.Equal(made.Length, wav.Samples);
            var file = new byte[wav.Length];
            System.Runtime.InteropServices.Marshal.Copy(wav.Data, file, 0, wav.Length);
            var again = new byte[Wav.Size(made.Length)];
            Wav.Write(made.Span, bank.SampleRate, again);
            Assert.Equal(again, file);
        }
        finally { wav.Free(); }
        made.Dispose();
        // Span is a ref struct and cannot be returned from the lambda, so its Length is read
        // instead.
        Assert.Throws<ObjectDisposedException>(() => made.Span.Length);
    }
}
