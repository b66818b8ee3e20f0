namespace Rickshaw.Game.Scenes.City;

/// <summary>A content file is missing, unreadable or breaks a rule; the message names the file and the entry.</summary>
public sealed class ContentException(string message, Exception? inner = null) : Exception(message, inner);
