namespace Velmora.Client.Tour;

/// <summary>A second backend in the coin edition that the program starts for the tour's coin
/// step, beside the money backend of every other step.</summary>
public interface ICoinTourBackend
{
    /// <summary>Starts the backend (once) and gives its base URL.</summary>
    Task<string> StartAsync();
}
