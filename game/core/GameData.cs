using Numbra.Engine.Storage;

/// <summary>The save record "GameData.dat": the sound switch and two older values.</summary>
[Serializable]
public class GameData
{
    public const string FileName = "GameData.dat";

    /// <summary>The code module named in files we write; readers ignore it.</summary>
    public const string LibraryName = "Numbra.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    public int hiScore;
    public bool isMusicOn;
    public bool isGameStartedFirstTime;

    public void setIsGameStartedFirstTime(bool value) => isGameStartedFirstTime = value;
    public bool getIsGameStartedFirstTime() => isGameStartedFirstTime;
    public void setHiScore(int value) => hiScore = value;
    public int getHiScore() => hiScore;
    public void setIsMusicOn(bool value) => isMusicOn = value;
    public bool getIsMusicOn() => isMusicOn;

    /// <summary>The record in the binary remoting format, as older versions of the game wrote it.</summary>
    public byte[] ToBytes() => NrbfClassWriter.Write(LibraryName, nameof(GameData), new (string, object)[]
    {
        (nameof(hiScore), hiScore),
        (nameof(isMusicOn), isMusicOn),
        (nameof(isGameStartedFirstTime), isGameStartedFirstTime),
    });

    /// <summary>Reads a record; null for anything damaged, foreign or of another shape.</summary>
    public static GameData? FromBytes(byte[] bytes)
    {
        if (!NrbfClassReader.TryRead(bytes, nameof(GameData), out var m)) return null;
        if (m.TryGetValue(nameof(hiScore), out var hs) && hs is int hi
            && m.TryGetValue(nameof(isMusicOn), out var mo) && mo is bool music
            && m.TryGetValue(nameof(isGameStartedFirstTime), out var fs) && fs is bool first)
            return new GameData { hiScore = hi, isMusicOn = music, isGameStartedFirstTime = first };
        return null;
    }
}
