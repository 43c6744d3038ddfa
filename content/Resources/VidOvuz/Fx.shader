VidOvuz/Fx
