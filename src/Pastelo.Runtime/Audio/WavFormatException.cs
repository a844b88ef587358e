namespace Pastelo.Runtime.Audio;

/// <summary>The one way the WAV reader refuses bytes: not a WAV file, a format it does not play, or chunks that do not fit the file.</summary>
public sealed class WavFormatException(string message) : Exception(message);
