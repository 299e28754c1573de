namespace MarbleTubes.Engine.Storage;

/// <summary>A packaged text document (a level file, a settings file): its name and full text.</summary>
public sealed record TextDocument(string Name, string Text);
