Raroraz/Festival
