/*
 * Screen edge a caller passes to AdService.CreateBanner for a banner.
 */
namespace Licencia.Engine;

public enum AdPosition { Bottom, Top }
