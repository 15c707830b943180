using System.Text.Json.Serialization;

namespace Tessera.Game.Common;

/// <summary>
/// The read and write code of every type the game keeps as JSON, made when the game is compiled:
/// no reflection at run time, so a native build reads the same text as the JIT build. Public fields
/// are members; enumerations are read as names or numbers.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(int[]))]
[JsonSerializable(typeof(int[][][][]))]
[JsonSerializable(typeof(Dictionary<string, int>))]
[JsonSerializable(typeof(GameManager.BalanceConfigItem[]))]
[JsonSerializable(typeof(SeasonLevelContainer))]
[JsonSerializable(typeof(GameLevelMap))]
[JsonSerializable(typeof(Level))]
[JsonSerializable(typeof(SpawnConfig[]))]
[JsonSerializable(typeof(StartBoardConfigData[]))]
internal sealed partial class GameJsonContext : JsonSerializerContext;

/// <summary>The stored play record, with the serializer's default options (the form it has always been stored in).</summary>
[JsonSerializable(typeof(PlayRecord))]
internal sealed partial class PlayRecordJsonContext : JsonSerializerContext;
