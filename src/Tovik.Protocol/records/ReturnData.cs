namespace Tovik;

/// <summary>Base of every answer record: the answer's error code, 0 on success.</summary>
public class ReturnData
{
    public int Error;
}
