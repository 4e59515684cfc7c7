using Content.Synth.Dsp;
using OggVorbisEncoder;

namespace Content.Synth.Output;

/// <summary>Writes a buffer as Ogg Vorbis (variable bit rate) through the OggVorbisEncoder package.</summary>
public static class OggWriter
{
    public const float DefaultQuality = 0.4f;

    /// <summary>
    /// The encoder does not pad the start of the stream the way decoders expect, so a decoder drops the first half
    /// block. Feeding that many zero frames first puts decoded sample 0 on our sample 0: the 5000 ms lead-in stays
    /// exact and hit sounds start at once.
    /// </summary>
    public const int EncoderPrePad = 1024;

    public static void Write(string _path, StereoBuffer _audio, ulong _serial, float _quality = DefaultQuality)
    {
        string? folder = Path.GetDirectoryName(_path);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        using var stream = new MemoryStream();
        Encode(stream, _audio, (int)(_serial & 0x7FFFFFFF), _quality);
        // Written in one go, so a file is either the old one or the whole new one.
        File.WriteAllBytes(_path, stream.ToArray());
    }

    public static byte[] Encode(StereoBuffer _audio, int _serial, float _quality = DefaultQuality)
    {
        using var stream = new MemoryStream();
        Encode(stream, _audio, _serial, _quality);
        return stream.ToArray();
    }

    private static void Encode(Stream _output, StereoBuffer _audio, int _serial, float _quality)
    {
        VorbisInfo info = VorbisInfo.InitVariableBitRate(2, StereoBuffer.SampleRate, _quality);
        var ogg = new OggStream(_serial);
        ogg.PacketIn(HeaderPacketBuilder.BuildInfoPacket(info));
        ogg.PacketIn(HeaderPacketBuilder.BuildCommentsPacket(new Comments()));
        ogg.PacketIn(HeaderPacketBuilder.BuildBooksPacket(info));
        while (ogg.PageOut(out OggPage page, true))
            WritePage(_output, page);

        ProcessingState state = ProcessingState.Create(info);
        const int chunk = 1024;
        var left = new float[chunk];
        var right = new float[chunk];
        var channels = new[] { left, right };
        int total = _audio.Length + EncoderPrePad;
        for (int offset = 0; offset < total; offset += chunk)
        {
            int count = Math.Min(chunk, total - offset);
            for (int i = 0; i < count; i++)
            {
                int source = offset + i - EncoderPrePad;
                left[i] = source >= 0 ? _audio.Left[source] : 0f;
                right[i] = source >= 0 ? _audio.Right[source] : 0f;
            }
            state.WriteData(channels, count, 0);
            Flush(_output, ogg, state, false);
        }
        state.WriteEndOfStream();
        Flush(_output, ogg, state, true);
    }

    private static void Flush(Stream _output, OggStream _ogg, ProcessingState _state, bool _force)
    {
        while (!_ogg.Finished && _state.PacketOut(out OggPacket packet))
        {
            _ogg.PacketIn(packet);
            while (!_ogg.Finished && _ogg.PageOut(out OggPage page, _force))
                WritePage(_output, page);
        }
        if (_force)
        {
            while (_ogg.PageOut(out OggPage page, true))
                WritePage(_output, page);
        }
    }

    private static void WritePage(Stream _output, OggPage _page)
    {
        _output.Write(_page.Header, 0, _page.Header.Length);
        _output.Write(_page.Body, 0, _page.Body.Length);
    }
}
