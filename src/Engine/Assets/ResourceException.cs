/*
 * Reports a failed load, prefixing the problem with the resource's path and keeping any cause as
 * inner exception.
 */
namespace Engine;

public sealed class ResourceException : Exception
{
    public ResourceException(string path, string problem, Exception? inner = null)
        : base($"Resource '{path}': {problem}", inner) { ResourcePath = path; }

    public string ResourcePath { get; }
}
