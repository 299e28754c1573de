/// <summary>
/// Review outcomes; NoError is zero, so a default value means no error.
/// </summary>
public enum ReviewErrorCode
{
    NoError,
    ServiceUnavailable,
    InvalidRequest,
}
