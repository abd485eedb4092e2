namespace Engine;

/// <summary>How long a bound object lives: one per binding, or a new one at every request.</summary>
public enum BindingLifetime { Single, Cached, Transient }
