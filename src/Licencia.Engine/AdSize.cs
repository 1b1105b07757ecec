/*
 * Banner format passed to AdService.CreateBanner; AdOverlay's strip stays 640 by 60.
 */
namespace Licencia.Engine;

public enum AdSize { Banner, SmartBanner }
