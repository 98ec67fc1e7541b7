/*
 * Gives each star rating its own count as value, so int casts can be summed.
 */
namespace GameResources;

public enum Stars
{
    None = 0,
    OneStar = 1,
    TwoStars = 2,
    ThreeStars = 3,
}
