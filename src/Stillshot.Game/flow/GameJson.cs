using System.Text.Json.Serialization;

namespace Stillshot.Game;

/// <summary>
/// The JSON metadata of the files the game keeps, made at build time so start-up builds no serializer by reflection; the
/// record format itself (field order, names, indentation) is the engine's <see cref="Platform.JsonRecords"/>.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, IgnoreReadOnlyProperties = true)]
[JsonSerializable(typeof(GameData))]
[JsonSerializable(typeof(AudioData))]
[JsonSerializable(typeof(ControlsData))]
sealed partial class GameJson : JsonSerializerContext;
