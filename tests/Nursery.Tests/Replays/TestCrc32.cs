namespace Nursery.Tests.Replays;

/// <summary>CRC-32 (the zlib polynomial), bit by bit: slow and plain, for sealing fuzzed blocks.</summary>
internal static class TestCrc32
{
    public static uint Of(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
