/*
 * Tells ordinary log messages from errors; Info is the default value.
 */
namespace Engine;

public enum LogLevel { Info, Error }
