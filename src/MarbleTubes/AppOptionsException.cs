/*
 * Carries the message for a command line that AppOptions refuses.
 */
namespace MarbleTubes;

public sealed class AppOptionsException(string message) : Exception(message);
