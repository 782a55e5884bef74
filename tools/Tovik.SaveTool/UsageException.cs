namespace Tovik.SaveTool;

/// <summary>Input the tool cannot work with; its message is the one line the user sees.</summary>
public sealed class UsageException(string message) : Exception(message);
