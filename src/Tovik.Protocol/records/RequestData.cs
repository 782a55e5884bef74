namespace Tovik;

/// <summary>Empty base of the request data records.</summary>
public class RequestData : IRequestData
{
}
