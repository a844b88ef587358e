namespace Pastelo.Runtime.Raylib;

/// <summary>The window could not be opened (no usable display or no OpenGL).</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
