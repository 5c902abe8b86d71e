namespace Numbra.Board;

/// <summary>The Redis Cluster slot of a hash tag: CRC16 (XMODEM) of its bytes, modulo 16384.</summary>
public static class ClusterSlot
{
    public const int Count = 16384;

    public static int Of(string tag)
    {
        int crc = 0;
        foreach (char c in tag)
        {
            crc ^= (byte)c << 8;
            for (int i = 0; i < 8; i++) crc = (crc & 0x8000) != 0 ? (crc << 1) ^ 0x1021 : crc << 1;
        }
        return crc & 0xFFFF & (Count - 1);
    }
}
