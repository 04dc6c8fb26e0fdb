namespace vornxlsx2s;

/// <summary>Common base of the compiled design tables.</summary>
public abstract class DesignTable
{
}
